using Trailcast.Platform.Backend;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;
using Trailcast.TestSupport.Host;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Support;

/// <summary>
/// An <see cref="EngineFixture"/> with the repository's fonts, a fake host whose console is
/// connected and running, the launch extras a test gives and a console link to feed stream records
/// and programs to, for the classic display's components.
/// </summary>
public sealed class ClassicRig : IDisposable
{
    private readonly EngineFixture _fixture;

    public ClassicRig(IPlatformBackend backend, params string[] extras)
    {
        _fixture = new EngineFixture(backend: backend, resourcesPath: EngineFixture.RepositoryAssets);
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

    public Engine Engine => _fixture.Engine;

    public FakeHostBridge Host { get; }

    public LogCapture Log => _fixture.Log;

    public string DataFolder => _fixture.DataFolder;

    public KinetConnection Kinet { get; }

    /// <summary>Hands the console link a stream record, as the host's message would.</summary>
    public void Stream(StreamRecordBuilder record) => Kinet.OnReceiveStreamData(record.ToBase64());

    /// <summary>Hands the console link a program, as the host's message would.</summary>
    public void Program(ProgramBuilder program) => Kinet.OnReceiveWorkoutProgram(program.ToBase64());

    public void Dispose()
    {
        _fixture.Quit();
        _fixture.Dispose();
    }
}
