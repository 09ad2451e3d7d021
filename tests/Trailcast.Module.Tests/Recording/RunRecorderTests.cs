using Ostrel;
using Trailcast.Platform.Scene;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Recording;

public sealed class RunRecorderTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-run-").FullName;
    private readonly Engine _engine;

    public RunRecorderTests() =>
        _engine = new Engine(new EngineOptions { Clock = new FixedStepClock(0.25), PersistentDataPath = _folder });

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private sealed class FixedSpeed : ISpeedSource
    {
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
        _engine.Step(47);
        Assert.True(recorder.HasData, "12 s at 10 m/s is a run worth reporting");

        _engine.Application.Quit();
        _engine.Step();

        var written = new GhostRecording(RunFile);
        Assert.Equal(13, written.Samples.Count);
        Assert.Equal(120f, written.Samples[^1].distance, 1f);
    }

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
}
