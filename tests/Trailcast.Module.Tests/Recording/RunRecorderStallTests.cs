using Trailcast.TestSupport;
using Ostrel;
using Trailcast.Module.Tests.Support;
using Trailcast.TestSupport.Host;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Recording;

/// <summary>
/// A disk that stalls and frames that stall: the frames never wait on the writes, the newest
/// checkpoint is the one written once the disk answers, and the recording keeps real time.
/// </summary>
public sealed class RunRecorderStallTests : IDisposable
{
    // Guards, not measures: the writer answers at once when the gate opens; the watchdog only ends a test that would hang.
    // Stretched by the machine's load at the start of each wait.
    private static TimeSpan WriteDeadline => LoadScaledDeadline.Stretched(TimeSpan.FromSeconds(20));
    private static readonly TimeSpan Watchdog = TimeSpan.FromSeconds(60);

    private readonly WorkoutCoreRig _scene = new(0.25);
    private readonly ManualResetEventSlim _disk = new(initialState: true);
    private int _heldWrites;

    public RunRecorderStallTests() => FakeLaunchIntent.Install();

    public void Dispose()
    {
        _disk.Set();
        _scene.Dispose();
    }

    private sealed class FixedSpeed : ISpeedSource
    {
        public double SpeedInKMPH { get; set; } = 36;
    }

    private string Checkpoint => Path.Combine(_scene.DataFolder, RunRecorder.CheckpointName);

    private RunRecorder Start()
    {
        Directory.CreateDirectory(_scene.DataFolder);
        var recorder = _scene.Engine.CreateObject("RunRecorder").AddComponent(new RunRecorder { speedController = new FixedSpeed() });
        var create = _scene.Engine.Application.CreateNewFile;
        _scene.Engine.Application.CreateNewFile = path => new HeldStream(create(path), this);
        return recorder;
    }

    // A file whose bytes wait at the disk's gate, as a frozen file system holds the checkpoint's fsync.
    private sealed class HeldStream(FileStream inner, RunRecorderStallTests test) : FileStream(inner.SafeFileHandle, FileAccess.Write)
    {
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            Interlocked.Increment(ref test._heldWrites);
            test._disk.Wait();
            base.Write(buffer);
        }
    }

    [Fact]
    public void While_the_disk_is_frozen_the_frames_go_on_and_the_newest_checkpoint_is_written_whole_once_it_thaws()
    {
        var recorder = Start();
        _disk.Reset();
        using var watchdog = new Timer(_ => _disk.Set(), null, Watchdog, Timeout.InfiniteTimeSpan);

        // The first checkpoint (10 s) reaches the frozen disk and waits there; 15 s more of frames
        // go on meanwhile, and the second checkpoint (20 s) waits behind it.
        _scene.Engine.Step(40);
        Assert.True(SpinWait.SpinUntil(() => Volatile.Read(ref _heldWrites) == 1, WriteDeadline), "the first checkpoint never reached the disk");
        _scene.Engine.Step(60);
        var frozenFor = recorder.ElapsedSeconds;
        Assert.False(_disk.IsSet, "the frames waited for the disk until the watchdog thawed it");
        Assert.Equal(1, Volatile.Read(ref _heldWrites));
        Assert.False(File.Exists(Checkpoint));

        _disk.Set();

        Assert.True(recorder.WaitForWrites(WriteDeadline));
        Assert.InRange(frozenFor, 24.5f, 25.5f);
        var written = File.ReadAllBytes(Checkpoint);
        Assert.Equal("", GhostRunFile.Check(written));
        Assert.Equal(21, new GhostRecording(written).Samples.Count);
        // The first checkpoint, then the second and the newest details beside it: the first details gave way.
        Assert.Equal(3, Volatile.Read(ref _heldWrites));
    }

    [Theory]
    [InlineData(0.0, 45)]
    [InlineData(1.75, 45)]
    [InlineData(4.75, 45)]
    public void Frames_that_stall_still_count_in_full_so_the_run_has_a_sample_for_every_second(double stall, int seconds)
    {
        var recorder = Start();
        _scene.Engine.Step();
        var start = _scene.Engine.Time.RealTime;

        for (var frame = 1; _scene.Engine.Time.RealTime - start < seconds; frame++)
        {
            if (frame % 4 == 0)
                _scene.Clock.Stall(stall);
            _scene.Engine.Step();
        }

        var realSeconds = _scene.Engine.Time.RealTime - start + 0.25;
        Assert.Equal(realSeconds, recorder.ElapsedSeconds, 3);
        Assert.Equal((int)Math.Floor(realSeconds) + 1, recorder.Recording!.Samples.Count);
        Assert.Equal(10 * realSeconds, recorder.DistanceMetres, 1);
        Assert.True(stall == 0 || _scene.Engine.Time.TimeAsDouble < realSeconds - 1, "the engine's own time keeps its cap");
    }
}
