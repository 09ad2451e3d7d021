/*
 * Checks RunRecorder on a bare engine, with no console link or host: what it measures, when a ride
 * counts as data, and when run.bin is deleted and written. Each test adds a recorder with a speed
 * it controls, steps frames of 0.25 s, ends the run by Finish or by quitting, and reads the file
 * back through GhostRecording. Quitting is followed by one more step before the file is looked at.
 */
using Ostrel;
using Trailcast.Platform.Scene;
using Trailcast.Workout;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Recording;

public sealed class RunRecorderTests : IDisposable
{
    private readonly EngineFixture _fixture = new(frameSeconds: 0.25);
    private readonly string _folder;
    private readonly Engine _engine;

    public RunRecorderTests()
    {
        _folder = _fixture.DataFolder;
        _engine = _fixture.Engine;
    }

    public void Dispose() => _fixture.Dispose();

    private sealed class FixedSpeed : ISpeedSource
    {
        /// <summary>
        /// Starts at 0, so each test sets its own speed; it can also be changed in mid-ride.
        /// </summary>
        public double SpeedInKMPH { get; set; }
    }

    private string RunFile => Path.Combine(_folder, "run.bin");

    [Fact]
    public void Recording_starts_by_deleting_the_old_file_and_quitting_writes_the_new_one()
    {
        File.WriteAllBytes(RunFile, [1, 2, 3]);
        var speed = new FixedSpeed { SpeedInKMPH = 36 };
        var recorder = _engine.CreateObject("RunRecorder").AddComponent(new RunRecorder { speedController = speed });

        _engine.Step();
        Assert.False(File.Exists(RunFile));
        // With the frame before, 48 frames make 12 s: samples for seconds 0 to 12, hence 13, and
        // 120 m at 10 m/s.
        _engine.Step(47);
        Assert.True(recorder.HasData, "12 s at 10 m/s is a run worth reporting");

        _engine.Application.Quit();
        _engine.Step();

        var written = new GhostRecording(RunFile);
        Assert.Equal(13, written.Samples.Count);
        Assert.Equal(120f, written.Samples[^1].distance, 1f);
    }

    [Fact]
    public void Finishing_writes_the_file_once_and_ends_the_recording()
    {
        var recorder = _engine.CreateObject("RunRecorder").AddComponent(new RunRecorder { speedController = new FixedSpeed { SpeedInKMPH = 36 } });
        _engine.Step(48);

        Assert.True(recorder.Finish());
        var samples = recorder.Recording!.Samples.Count;
        // With the file removed, any later write would bring it back and be seen. The 8 frames
        // that follow are 2 s, enough for two more samples if the recording still ran.
        File.Delete(RunFile);
        _engine.Step(8);
        var again = recorder.Finish();
        _engine.Application.Quit();
        _engine.Step();

        Assert.True(again);
        Assert.False(File.Exists(RunFile), "a second finish, or the teardown after one, wrote the file again");
        Assert.Equal(samples, recorder.Recording.Samples.Count);
        Assert.Equal(RunFile, recorder.RunFilePath);
    }

    /// <summary>
    /// The first ride covers 50 m in 5 s, the second about 42 m in 15 s. Neither counts as data,
    /// yet both leave a file, so a run file on disk does not imply HasData.
    /// </summary>
    [Theory]
    [InlineData(36.0, 20)]
    [InlineData(10.0, 60)]
    public void A_short_or_slow_ride_still_writes_the_file_but_has_no_data_to_report(double kmh, int frames)
    {
        var recorder = _engine.CreateObject("RunRecorder").AddComponent(new RunRecorder { speedController = new FixedSpeed { SpeedInKMPH = kmh } });
        _engine.Step(frames);

        Assert.False(recorder.HasData);
        _engine.Application.Quit();
        _engine.Step();
        Assert.True(File.Exists(RunFile));
    }

    [Theory]
    [InlineData(double.NaN)]
    [InlineData(double.PositiveInfinity)]
    [InlineData(-36.0)]
    [InlineData(1e308)]
    public void A_speed_that_makes_no_sense_adds_nothing_and_spoils_neither_the_file_nor_the_result(double bad)
    {
        var speed = new FixedSpeed { SpeedInKMPH = 36 };
        var recorder = _engine.CreateObject("RunRecorder").AddComponent(new RunRecorder { speedController = speed });
        // 6 s of good speed, 2 s of bad and 6 s of good make 14 s, hence 15 samples: time goes on
        // through the bad stretch.
        _engine.Step(24);
        speed.SpeedInKMPH = bad;
        _engine.Step(8);
        speed.SpeedInKMPH = 36;
        _engine.Step(24);

        Assert.True(recorder.HasData);
        _engine.Application.Quit();
        _engine.Step();

        var written = new GhostRecording(RunFile);
        var distances = written.Samples.Select(s => s.distance).ToArray();
        Assert.Equal(15, distances.Length);
        // Compares each sample with the next, so a negative or NaN step would fail here even if
        // the total came out right.
        Assert.All(distances.Zip(distances.Skip(1)), pair => Assert.True(pair.Second >= pair.First, $"{pair.Second} after {pair.First}"));
        // NaN and a negative speed add no distance, leaving 12 s at 10 m/s, or 120 m. Infinity and
        // 1e308 count as 255 km/h for their 2 s, which adds about 142 m and gives about 262 m.
        var expected = bad > 1000 ? 120f + 2 * 255f / 3.6f : 120f;
        Assert.Equal(expected, distances[^1], 2f);
        Assert.True(recorder.RunFileWritten);
    }
}
