using Trailcast.Host;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Screen;
using Trailcast.Module.Tests.Video.Support;
using Trailcast.TestSupport.Host;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Support;

/// <summary>
/// The workout scene as the player composes it, on a headless engine, over a fake host: its bridge
/// object answers the start-up queries, its native library "TrailcastBridge" takes the module's
/// callback registrations, a stand-in video plug-in plays the video, and the launch intent carries
/// the extras a test gives (US English device), on an <see cref="EngineFixture"/>.
/// </summary>
public sealed class BridgeScene : IDisposable
{
    private readonly EngineFixture _fixture;

    public BridgeScene(bool compose = true, Func<TrailcastBridgeImpl>? implementation = null, Action<FakeHostBridge>? host = null, params string[] extras)
    {
        _fixture = new EngineFixture().OnConnectedNetwork();
        Host = FakeHostBridge.Install()
            .Answer("isConsoleConnected", true)
            .Answer("getOption", 0)
            .Answer("getWorkoutState", 0)
            .Answer("getUserWeightInKilograms", 70f)
            .Answer("startWorkout", true)
            .Answer("pauseWorkout", true)
            .Answer("getMetricsCount", 0)
            .Answer("getVolumeChannelsCount", 0);
        host?.Invoke(Host);
        Library = new HostNativeLibrary("TrailcastBridge");
        NativeLibraries.Register(Library);
        // The scene plays a video: a stand-in plug-in and a description the test's extras may replace.
        VideoPlugin = ScriptedVideoPlugin.Install();
        FakeLaunchIntent.Install(["video_info={\"url\": \"file:///routes/test.mp4\"}", .. extras]);
        Assets = new WorkoutAssets(implementation);
        if (compose)
            Scene = WorkoutScene.Compose(Engine, Assets);
    }

    public Engine Engine => _fixture.Engine;

    public FakeHostBridge Host { get; }

    public HostNativeLibrary Library { get; }

    /// <summary>The stand-in of the video plug-in the scene's player view opens its video with.</summary>
    internal ScriptedVideoPlugin VideoPlugin { get; }

    public WorkoutAssets Assets { get; }

    /// <summary>The composed scene; null when the test composes its own.</summary>
    public WorkoutScene? Scene { get; }

    public LogCapture Log => _fixture.Log;

    public string DataFolder => _fixture.DataFolder;

    /// <summary>Invokes a registered callback as the host would, on the calling thread; it must be accepted.</summary>
    public void Callback(string registration, params JavaValue[] args) => Assert.Null(Library.InvokeCallback(registration, args));

    /// <summary>The bridge's effect lines, "[TrailcastBridge] Callback: effect", in order.</summary>
    public IReadOnlyList<string> Effects =>
        Log.Messages(LogLevel.Info).Where(m => m.StartsWith("[TrailcastBridge] ", StringComparison.Ordinal) && !m.Contains("LanguageCode", StringComparison.Ordinal)).ToList();

    /// <summary>The warning and error lines, in order.</summary>
    public IReadOnlyList<string> Problems =>
        Log.Entries.Where(e => e.Level != LogLevel.Info).Select(e => e.Message).ToList();

    public void Dispose()
    {
        _fixture.Quit();
        Assets.Set.Unload();
        _fixture.Dispose();
    }
}
