/*
 * Checks GhostPacer, which races the current workout against an earlier run loaded from a file.
 * The static lookups DistanceAt and TimeAt are tested directly on a small recording. The other
 * tests pass a path as a launch extra, add a RunRecorder and a GhostPacer to a simulated engine,
 * and step it frame by frame. The file is read off the frame loop, so they step once, wait for
 * PendingRead, and step again before they look at the ghost. Files that cannot be raced must give
 * one warning and no ghost.
 */
using Ostrel;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport.Host;
using Trailcast.TestSupport;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Recording;

public sealed class GhostPacerTests : IDisposable
{
    /// <summary>
    /// Four frames make one second, which the step counts in the tests rely on.
    /// </summary>
    private readonly EngineFixture _fixture = new(frameSeconds: 0.25);

    // The earlier runs are written into the engine's data folder.
    public GhostPacerTests() => Directory.CreateDirectory(_fixture.DataFolder);

    /// <summary>
    /// The scene's objects are destroyed while the engine they belong to still exists.
    /// </summary>
    public void Dispose()
    {
        _fixture.DestroyScene();
        _fixture.Dispose();
    }

    /// <summary>
    /// The speed stays as set until a test changes it, so the distance covered can be worked out by
    /// hand.
    /// </summary>
    private sealed class FixedSpeed : ISpeedSource
    {
        public double SpeedInKMPH { get; set; }
    }

    // An earlier run at 18 km/h (5 m/s) for 20 s, then standing for 4 s.
    private static GhostRecording EarlierRun()
    {
        // The run has 25 samples, the one at 0 s and the 24 recorded here, a count that the
        // truncated-file message repeats.
        var run = new GhostRecording(1f);
        for (var t = 1; t <= 20; t++)
            run.Record(1f, 5f * t, 18f);
        for (var t = 1; t <= 4; t++)
            run.Record(1f, 100f, 0f);
        return run;
    }

    private string Write(byte[] bytes, string name = "earlier.bin")
    {
        var path = Path.Combine(_fixture.DataFolder, name);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>
    /// 2.5 s lies between 10 m at 2 s and 15 m at 3 s, which gives 12.5 m. 22 s falls in the
    /// standing part, and 500 s is far past the last sample at 24 s, where the distance stays at
    /// 100 m.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(2.5f, 12.5f)]
    [InlineData(10f, 50f)]
    [InlineData(19.2f, 96f)]
    [InlineData(22f, 100f)]
    [InlineData(500f, 100f)]
    public void The_earlier_runs_distance_is_linear_between_samples_and_holds_past_its_end(float time, float metres) =>
        Assert.Equal(metres, GhostPacer.DistanceAt(EarlierRun(), time), 4);

    /// <summary>
    /// The run stood at 100 m from 20 s to 24 s, and the answer has to be the 20 s at which it
    /// arrived.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(12.5f, 2.5f)]
    [InlineData(100f, 20f)]
    public void It_reached_a_distance_at_the_first_time_it_got_there(float metres, float time) =>
        Assert.Equal(time, GhostPacer.TimeAt(EarlierRun(), metres), 4);

    [Fact]
    public void A_distance_it_never_reached_has_no_time() => Assert.True(float.IsNaN(GhostPacer.TimeAt(EarlierRun(), 101f)));

    public static TheoryData<string, byte[]?, string> BrokenFiles()
    {
        // Each edited variant works on its own clone, because the slices below still need the
        // intact bytes. Byte 0 belongs to the magic number, byte 4 is the format version, and
        // clearing bytes 9 and 10 makes the reader find a sample count of zero.
        var whole = EarlierRun().getBinaryData();
        var newer = (byte[])whole.Clone();
        newer[4] = 3;
        var foreign = (byte[])whole.Clone();
        foreign[0] = 0x7f;
        var empty = (byte[])whole.Clone();
        empty[9] = empty[10] = 0;
        return new()
        {
            { "missing", null, "there is no file at" },
            { "truncated", whole[..(whole.Length - 4)], $"it is truncated ({whole.Length - 4} of {whole.Length} bytes for 25 samples)" },
            { "header", whole[..9], "it ends inside the header (9 of 16 bytes)" },
            { "foreign", foreign, "it is not a run file (wrong magic number)" },
            { "newer", newer, "its format version 3 is newer than this player reads" },
            { "empty", empty, "it holds no samples" },
            { "huge", new byte[GhostRunFile.MaximumLength + 1], $"holds more than {GhostRunFile.MaximumLength} bytes" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_missing_truncated_or_corrupt_file_gives_one_clear_line_and_no_ghost(string name, byte[]? bytes, string reason)
    {
        // Null bytes mean that no file is written, so the path leads nowhere.
        var path = bytes is null ? Path.Combine(_fixture.DataFolder, "nowhere.bin") : Write(bytes, name + ".bin");
        FakeLaunchIntent.Install("ghost_run_path=" + path);
        var recorder = _fixture.Engine.CreateObject("RunRecorder").AddComponent(new RunRecorder { speedController = new FixedSpeed { SpeedInKMPH = 10 } });
        var pacer = _fixture.Engine.CreateObject("GhostPacer").AddComponent(new GhostPacer { runRecorder = recorder });

        _fixture.Engine.Step();
        // PendingRead is null if the read already ended and was taken in the first frame, and then
        // there is nothing to wait for. Otherwise Wait returns false at the deadline and the
        // assertion fails.
        Assert.True(pacer.PendingRead?.Wait(ReadDeadline) ?? true);
        // The extra frames let the pacer take the result, and would also expose a warning repeated
        // in each frame, since Assert.Single below accepts just one.
        _fixture.Engine.Step(7);

        Assert.False(pacer.HasGhost);
        var line = Assert.Single(_fixture.Log.Messages(LogLevel.Warning), m => m.StartsWith("[GhostPacer]", StringComparison.Ordinal));
        Assert.StartsWith("[GhostPacer] No run to race: ", line);
        Assert.Contains(reason, line);
    }

    // A guard, not a measure: a read that waited on a FIFO would never end.
    // Stretched by the machine's load at the start of each wait.
    private static TimeSpan ReadDeadline => LoadScaledDeadline.Stretched(TimeSpan.FromSeconds(20));

    private (RunRecorder Recorder, GhostPacer Pacer) Racing(string path, double speed)
    {
        FakeLaunchIntent.Install("ghost_run_path=" + path);
        var recorder = _fixture.Engine.CreateObject("RunRecorder").AddComponent(new RunRecorder { speedController = new FixedSpeed { SpeedInKMPH = speed } });
        var pacer = _fixture.Engine.CreateObject("GhostPacer").AddComponent(new GhostPacer { runRecorder = recorder });
        return (recorder, pacer);
    }

    /// <summary>
    /// These paths would hang or exhaust a plain read: opening a FIFO waits for a writer, the two
    /// devices never reach an end, and the sparse file claims 4 GiB while taking up next to no disk
    /// space.
    /// </summary>
    [Theory]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("/dev/zero", "is not a regular file")]
    [InlineData("/dev/urandom", "is not a regular file")]
    [InlineData("sparse", "holds more than")]
    public void A_ghost_that_is_no_run_file_leaves_the_first_frame_on_time_and_gives_one_line(string name, string reason)
    {
        var path = name switch
        {
            "fifo" => Path.Combine(_fixture.DataFolder, "ghost.fifo"),
            "sparse" => Path.Combine(_fixture.DataFolder, "sparse.bin"),
            _ => name,
        };
        // Waiting for mkfifo to exit makes sure the pipe exists before the pacer looks at the
        // path.
        if (name == "fifo")
            System.Diagnostics.Process.Start("mkfifo", path).WaitForExit();
        if (name == "sparse")
        {
            using var file = File.Create(path);
            // The L suffix matters, as 4 << 30 in 32-bit arithmetic would be 0.
            file.SetLength(4L << 30);
        }
        var (_, pacer) = Racing(path, 10);

        _fixture.Engine.Step();
        // The task is kept in a local because the pacer sets PendingRead back to null once it has
        // taken the result.
        var reading = pacer.PendingRead;
        Assert.True(reading is null || reading.Wait(ReadDeadline), "the read of the ghost did not end");
        _fixture.Engine.Step();

        Assert.False(pacer.HasGhost);
        Assert.Null(pacer.PendingRead);
        var line = Assert.Single(_fixture.Log.Messages(LogLevel.Warning), m => m.StartsWith("[GhostPacer]", StringComparison.Ordinal));
        Assert.Contains(reason, line, StringComparison.Ordinal);
    }

    [Fact]
    public void The_earlier_run_is_taken_in_the_first_frame_after_its_read_on_a_worker_ends()
    {
        var path = Write(EarlierRun().getBinaryData());
        var (_, pacer) = Racing(path, 10);

        _fixture.Engine.Step();
        // Either the read is still under way and there is no ghost yet, or it ended and was taken.
        Assert.Equal(pacer.PendingRead is null, pacer.HasGhost);
        Assert.True(pacer.PendingRead?.Wait(ReadDeadline) ?? true);
        _fixture.Engine.Step();

        Assert.True(pacer.HasGhost);
        Assert.Null(pacer.PendingRead);
        Assert.Equal(100f, pacer.GhostTotalMetres, 1);
    }

    [Fact]
    public void Racing_an_earlier_run_gives_the_gap_in_metres_and_seconds_and_its_finish()
    {
        FakeLaunchIntent.Install("ghost_run_path=" + Write(EarlierRun().getBinaryData()));
        var speed = new FixedSpeed { SpeedInKMPH = 36 };
        var recorder = _fixture.Engine.CreateObject("RunRecorder").AddComponent(new RunRecorder { speedController = speed });
        var pacer = _fixture.Engine.CreateObject("GhostPacer").AddComponent(new GhostPacer { runRecorder = recorder });
        _fixture.Engine.Step();
        Assert.True(pacer.PendingRead?.Wait(ReadDeadline) ?? true);

        _fixture.Engine.Step(15); // 4 s at 10 m/s: 40 m against the earlier run's 20 m, which it reached at 8 s
        // The values are copied now because the frames that follow change the pacer's properties.
        var ahead = (pacer.GapMetres, pacer.GapSeconds, pacer.GhostFinished);
        speed.SpeedInKMPH = 0;
        _fixture.Engine.Step(40); // 14 s: still 40 m; the earlier run is at 70 m and passed 40 m at 8 s
        var behind = (pacer.GapMetres, pacer.GapSeconds, pacer.GhostFinished);
        _fixture.Engine.Step(60); // 29 s: the earlier run ended at 24 s with 100 m (the file keeps whole metres)

        Assert.True(pacer.HasGhost);
        Assert.Contains(_fixture.Log.Messages(LogLevel.Info), m => m.StartsWith("[GhostPacer] Racing the run in", StringComparison.Ordinal));
        // Gaps are positive when the current run leads. In metres that is 40 - 20 = 20. In seconds
        // it is the ghost's time at 40 m less the time now, 8 - 4 = 4; ten seconds later the same
        // sums give 40 - 70 = -30 and 8 - 14 = -6.
        Assert.Equal(20f, ahead.GapMetres, 1);
        Assert.Equal(4f, ahead.GapSeconds, 1);
        Assert.False(ahead.GhostFinished);
        Assert.Equal(-30f, behind.GapMetres, 1);
        Assert.Equal(-6f, behind.GapSeconds, 1);
        Assert.True(pacer.GhostFinished);
        Assert.Equal(100f, pacer.GhostMetres, 1);
        Assert.Equal(100f, pacer.GhostTotalMetres, 1);
    }
}
