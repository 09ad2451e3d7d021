/*
 * Runs the same ride with the recorder and the console link created in either order, then quits
 * and compares three things: the run file as it stood when the host was told of it, the recorder's
 * own recording, and the file afterwards. The host's answer to sendWorkoutResult is what captures
 * the first, so it has to be installed before the quit.
 */
using Ostrel;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Interop;
using Trailcast.TestSupport.Host;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Recording;

/// <summary>
/// The run file the host is told of is complete when it is told, whichever of the console link and
/// the recorder was created, and so is torn down, first.
/// </summary>
public sealed class TeardownOrderTests : IDisposable
{
    /// <summary>
    /// Frames of 0.5 s: the 40 frames of the ride are about 20 s, or 200 m.
    /// </summary>
    private readonly WorkoutCoreRig _scene = new(frameSeconds: 0.5);

    public TeardownOrderTests() => FakeLaunchIntent.Install();

    public void Dispose() => _scene.Dispose();

    private sealed class FixedSpeed : ISpeedSource
    {
        public double SpeedInKMPH { get; set; } = 36;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_reported_run_file_holds_the_whole_ride_in_either_creation_order(bool recorderFirst)
    {
        _scene.Console(state: WorkoutState.Running);
        // Null means that the host was never told, an empty array that it was told of a file that
        // did not exist.
        byte[]? fileWhenReported = null;
        // Runs inside the host call itself. Reading the file only after the quit would also pass
        // if the recorder had finished it too late.
        _scene.Host.Answer("sendWorkoutResult", args =>
        {
            var path = args[0].AsString()!;
            fileWhenReported = File.Exists(path) ? File.ReadAllBytes(path) : [];
            return JavaValue.Null;
        });
        RunRecorder recorder;
        if (recorderFirst)
        {
            recorder = AddRecorder();
            AddConsoleLink(recorder);
        }
        else
        {
            // The link has to exist first here, so it starts without a recorder and gets it before
            // the first frame runs.
            var kinet = AddConsoleLink(null);
            recorder = AddRecorder();
            kinet.runRecorder = recorder;
        }
        _scene.Engine.Step(40);
        Assert.True(recorder.HasData, "over 10 s at 10 m/s is a run worth reporting");

        _scene.Engine.Application.Quit();
        _scene.Engine.Step();

        // The result is reported once, whichever of the two is torn down first.
        var result = Assert.Single(_scene.Host.CallsTo("sendWorkoutResult"));
        var path = Assert.IsType<string>(result.Args[0]);
        Assert.Equal(Path.Combine(_scene.DataFolder, "run.bin"), path);
        Assert.NotNull(fileWhenReported);
        var reported = new GhostRecording(fileWhenReported);
        Assert.Equal(recorder.Recording!.Samples.Count, reported.Samples.Count);
        Assert.Equal(recorder.Recording.Samples[^1].distance, reported.Samples[^1].distance, 0.01f);
        // The recording is on a 1 s grid: its last sample is at most one second (10 m) behind the ride.
        Assert.InRange(recorder.DistanceMetres - reported.Samples[^1].distance, 0f, 10f);
        // Nothing touches the file after the report, so a host that reads it later gets the same
        // bytes.
        Assert.Equal(fileWhenReported, File.ReadAllBytes(path));
    }

    private RunRecorder AddRecorder() =>
        _scene.Engine.CreateObject("RunRecorder").AddComponent(new RunRecorder { speedController = new FixedSpeed() });

    /// <summary>
    /// The recorder may be null, for the order in which it does not exist yet; the caller then sets
    /// runRecorder itself.
    /// </summary>
    private KinetConnection AddConsoleLink(IRunRecorder? recorder) =>
        _scene.Engine.CreateObject("Scripts").AddComponent(new KinetConnection { runRecorder = recorder });
}
