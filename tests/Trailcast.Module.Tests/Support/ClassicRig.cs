using Trailcast.Platform.Backend;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;
using Trailcast.TestSupport.Host;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Support;

/// <summary>
/// A headless engine on the fixed 1/60 s clock with the repository's fonts, a fake host whose
/// console is connected and running, the launch extras a test gives and a console link to feed
/// stream records and programs to, for the classic display's components. Fresh process state for
/// each test; the log is captured from the start.
/// </summary>
public sealed class ClassicRig : IDisposable
{
    public ClassicRig(IPlatformBackend backend, params string[] extras)
    {
        InteropState.Reset();
        WorkoutProgramUtil.ClearCache();
        Log = LogCapture.Start();
        DataFolder = Path.Combine(Path.GetTempPath(), "trailcast-module-tests", Guid.NewGuid().ToString("N"));
        Engine = new Engine(new EngineOptions
        {
            Clock = new FixedStepClock(1.0 / 60.0),
            Backend = backend,
            ResourcesPath = Path.Combine(PlayerProcess.RepositoryRoot, "assets"),
            PersistentDataPath = DataFolder,
        });
        Host = FakeHostBridge.Install()
            .Answer("isConsoleConnected", true)
            .Answer("getOption", 0)
            .Answer("getWorkoutState", (int)WorkoutState.Running)
            .Answer("getUserWeightInKilograms", 70f);
        FakeLaunchIntent.Install(extras);
        Kinet = Engine.CreateObject("Scripts").AddComponent<KinetConnection>();
    }

    /// <summary>A rig with launch extras and the headless window.</summary>
    public ClassicRig(params string[] extras) : this(new NullBackend(), extras) { }

    public Engine Engine { get; }

    public FakeHostBridge Host { get; }

    public LogCapture Log { get; }

    public string DataFolder { get; }

    public KinetConnection Kinet { get; }

    /// <summary>Hands the console link a stream record, as the host's message would.</summary>
    public void Stream(StreamRecordBuilder record) => Kinet.OnReceiveStreamData(record.ToBase64());

    /// <summary>Hands the console link a program, as the host's message would.</summary>
    public void Program(ProgramBuilder program) => Kinet.OnReceiveWorkoutProgram(program.ToBase64());

    public void Dispose()
    {
        Engine.Application.Quit();
        Engine.Step();
        Log.Dispose();
        InteropState.Reset();
        WorkoutProgramUtil.ClearCache();
        try
        {
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (DirectoryNotFoundException)
        {
        }
    }
}
