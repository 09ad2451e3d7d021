/*
 * Drives RunRecorder through whole runs on a WorkoutCoreRig and judges it by what it leaves in the
 * data folder, the log and the calls to the host. Start composes a running workout with a recorder
 * and a linked KinetConnection, the test steps frames, and Quit ends the run. Checkpoints are
 * written on another thread, so a test that reads one mid-run calls WaitForWrites first. The
 * recovery tests lay out their files before Start, because the recorder deals with leftovers as it
 * starts.
 */
using Trailcast.TestSupport;
using Ostrel;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport.Host;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Recording;

/// <summary>The run file when the disk says no, and the checkpoint that a crash or a kill leaves behind.</summary>
public sealed class RunFileSafetyTests : IDisposable
{
    /// <summary>
    /// A frame lasts 0.25 s, so four make a second; the frame counts in the tests rest on that.
    /// </summary>
    private readonly WorkoutCoreRig _scene = new(0.25);

    public RunFileSafetyTests() => FakeLaunchIntent.Install();

    public void Dispose() => _scene.Dispose();

    private sealed class FixedSpeed : ISpeedSource
    {
        /// <summary>
        /// 36 km/h is 10 m/s, a ride long and fast enough for HasData within the 15 s that the
        /// tests need it.
        /// </summary>
        public double SpeedInKMPH { get; set; } = 36;
    }

    // A guard, not a measure: the writer thread has the files written long before.
    // Stretched by the machine's load at the start of each wait.
    private static TimeSpan WriteDeadline => LoadScaledDeadline.Stretched(TimeSpan.FromSeconds(20));

    private string RunFile => Path.Combine(_scene.DataFolder, "run.bin");

    private string Checkpoint => Path.Combine(_scene.DataFolder, RunRecorder.CheckpointName);

    /// <summary>
    /// Starting the link takes one frame, so a test's Step(n) ends n + 1 frames into the run. The
    /// host's calls are cleared last, which lets a test compare the whole list with what quitting
    /// alone produced.
    /// </summary>
    private (RunRecorder, KinetConnection) Start()
    {
        Directory.CreateDirectory(_scene.DataFolder);
        _scene.Console(state: WorkoutState.Running);
        var recorder = _scene.Engine.CreateObject("RunRecorder").AddComponent(new RunRecorder { speedController = new FixedSpeed() });
        var kinet = _scene.StartKinet(new KinetConnection { runRecorder = recorder });
        _scene.Host.ClearCalls();
        return (recorder, kinet);
    }

    /// <summary>
    /// Quitting takes the request and one more frame; files and host calls are looked at only after
    /// both.
    /// </summary>
    private void Quit()
    {
        _scene.Engine.Application.Quit();
        _scene.Engine.Step();
    }

    [Fact]
    public void A_run_file_that_cannot_be_written_is_not_named_to_the_host_the_log_says_why_and_the_run_goes_to_the_checkpoint()
    {
        var (recorder, _) = Start();
        _scene.Engine.Step(60);
        // A directory under the run file's name makes the write fail while the rest of the folder
        // stays writable, so the checkpoint can still succeed.
        Directory.CreateDirectory(RunFile);

        Quit();

        Assert.True(recorder.HasData);
        Assert.False(recorder.RunFileWritten);
        Assert.Equal([new HostCall("onTrailcastUnloading", [])], _scene.Host.Calls);
        Assert.Contains(_scene.Log.Messages(LogLevel.Error), m => m.StartsWith($"[RunRecorder] The run file could not be written to {RunFile}: "));
        // 61 frames are 15.25 s, which gives samples for seconds 0 to 15. The periodic checkpoint
        // at 10 s held only 11, so 16 proves that quitting wrote a newer one.
        Assert.Equal(16, new GhostRecording(Checkpoint).Samples.Count);
    }

    [Fact]
    public void A_full_disk_leaves_the_run_file_unnamed_the_log_says_so_and_the_run_goes_to_the_checkpoint()
    {
        var (recorder, _) = Start();
        _scene.Engine.Step(60);
        var application = _scene.Engine.Application;
        var create = application.CreateNewFile;
        // Only names that begin with .run.bin. go to the full device. Everything else, the
        // checkpoint included, still goes through the saved delegate and reaches the real disk.
        application.CreateNewFile = path => Path.GetFileName(path).StartsWith(".run.bin.", StringComparison.Ordinal) ? OnAFullDisk(create, path) : create(path);

        Quit();

        Assert.True(recorder.HasData);
        Assert.False(recorder.RunFileWritten);
        Assert.False(File.Exists(RunFile));
        Assert.Equal([new HostCall("onTrailcastUnloading", [])], _scene.Host.Calls);
        // Exactly one error: the checkpoint written in place of the run file must not fail or log
        // one of its own.
        var error = Assert.Single(_scene.Log.Messages(LogLevel.Error));
        Assert.StartsWith($"[RunRecorder] The run file could not be written to {RunFile}: ", error);
        Assert.Contains("No space left on device", error);
        Assert.Equal(16, new GhostRecording(Checkpoint).Samples.Count);
        Assert.DoesNotContain(Directory.GetFileSystemEntries(_scene.DataFolder), e => e.EndsWith(".partial"));
    }

    // The new file is created as always, so that its removal after the failure is the real one; its
    // bytes go to the device that is always full, which fails each write with ENOSPC.
    private static FileStream OnAFullDisk(Func<string, FileStream> create, string path)
    {
        create(path).Dispose();
        return new FileStream("/dev/full", FileMode.Open, FileAccess.Write);
    }

    [Fact]
    public void A_written_run_file_is_named_and_the_checkpoint_goes()
    {
        var (recorder, _) = Start();
        _scene.Engine.Step(60);
        // Without this wait the checkpoint due at 10 s might still be on its way to the disk, and
        // the check that it exists would depend on timing.
        Assert.True(recorder.WaitForWrites(WriteDeadline));
        Assert.True(File.Exists(Checkpoint));

        Quit();

        Assert.True(recorder.RunFileWritten);
        Assert.Equal("sendWorkoutResult", _scene.Host.Calls[0].Method);
        Assert.False(File.Exists(Checkpoint));
        // The run file, its details and the workout's FIT file; no checkpoint, nothing half-written.
        Assert.Equal(["run.bin", "run.details", "run.fit"], Directory.GetFileSystemEntries(_scene.DataFolder).Select(Path.GetFileName).Order());
    }

    /// <summary>
    /// 38 frames and the start-up frame make 9.75 s, just short of the first checkpoint; one more
    /// makes 10 s, with samples for seconds 0 to 10, hence 11. At 78 frames (19.75 s) the file
    /// still holds those 11, and at 79 (20 s) it holds 21.
    /// </summary>
    [Theory]
    // Frames of 0.25 s after the start-up frame.
    [InlineData(38, 0)]
    [InlineData(39, 11)]
    [InlineData(78, 11)]
    [InlineData(79, 21)]
    public void The_checkpoint_is_written_every_ten_seconds_so_a_kill_loses_at_most_that(int frames, int samples)
    {
        var (recorder, _) = Start();

        _scene.Engine.Step(frames);
        Assert.True(recorder.WaitForWrites(WriteDeadline));

        // A missing checkpoint counts as 0 samples, which is what the first row expects.
        Assert.Equal(samples, File.Exists(Checkpoint) ? new GhostRecording(Checkpoint).Samples.Count : 0);
        Assert.DoesNotContain(Directory.GetFileSystemEntries(_scene.DataFolder), e => e.EndsWith(".partial"));
    }

    [Fact]
    public void A_start_that_finds_the_checkpoint_of_an_unfinished_run_keeps_it_with_its_time_and_says_where()
    {
        Directory.CreateDirectory(_scene.DataFolder);
        var unfinished = new GhostRecording(1f);
        unfinished.Record(30, 300, 36);
        File.WriteAllBytes(Checkpoint, unfinished.getBinaryData());
        // The time is set after the bytes are written, since writing would move it to now. The
        // recovered file's name and the warning are both built from this time in UTC.
        File.SetLastWriteTimeUtc(Checkpoint, new DateTime(2026, 12, 24, 7, 30, 15, DateTimeKind.Utc));
        File.WriteAllBytes(RunFile, [1, 2, 3]);

        Start();

        var recovered = Path.Combine(_scene.DataFolder, "run-recovered-20261224-073015.bin");
        Assert.Equal(unfinished.getBinaryData(), File.ReadAllBytes(recovered));
        // The old run file goes even though a checkpoint was recovered, so a stale result cannot
        // pass for this run's.
        Assert.False(File.Exists(RunFile));
        Assert.Contains($"[RunRecorder] The last run did not finish; its recording up to 2026-12-24 07:30:15 UTC is kept as {recovered}.",
            _scene.Log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_second_recovery_of_the_same_time_does_not_replace_the_first()
    {
        Directory.CreateDirectory(_scene.DataFolder);
        var stamp = new DateTime(2026, 12, 24, 7, 30, 15, DateTimeKind.Utc);
        var first = Path.Combine(_scene.DataFolder, "run-recovered-20261224-073015.bin");
        // Takes the name that the recovery would choose, with a content no recording has, so that
        // an overwrite would show.
        File.WriteAllBytes(first, [7]);
        File.WriteAllBytes(Checkpoint, new GhostRecording(1f).getBinaryData());
        File.SetLastWriteTimeUtc(Checkpoint, stamp);

        Start();

        Assert.Equal([7], File.ReadAllBytes(first));
        // The taken name gets -2 before its extension. The checkpoint held a recording without
        // samples and is kept all the same.
        Assert.True(File.Exists(Path.Combine(_scene.DataFolder, "run-recovered-20261224-073015-2.bin")));
    }

    [Fact]
    public void Every_checkpoint_and_the_run_file_hold_exactly_the_recording_so_far_whatever_was_written_before()
    {
        var (recorder, _) = Start();
        // Checkpoints every 10 s, each longer than the last, all written through one buffer.
        for (var checkpoint = 1; checkpoint <= 9; checkpoint++)
        {
            // Each round ends 0.25 s past a checkpoint, for example at 10.25 s. No new whole
            // second has begun by then, so the live recording still equals the file.
            _scene.Engine.Step(40);
            Assert.True(recorder.WaitForWrites(WriteDeadline));
            Assert.Equal(recorder.Recording!.getBinaryData(), File.ReadAllBytes(Checkpoint));
        }
        // Seven frames lead from 90.25 s to 92 s and add two samples that no checkpoint holds, so
        // the run file cannot pass as a copy of the last one.
        _scene.Engine.Step(7);
        var final = recorder.Recording!.getBinaryData();

        Quit();

        Assert.True(recorder.RunFileWritten);
        Assert.Equal(final, File.ReadAllBytes(RunFile));
    }
}
