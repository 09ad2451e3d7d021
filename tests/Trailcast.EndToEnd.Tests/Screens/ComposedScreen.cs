using Trailcast.Host;
using Trailcast.Screen;
using Trailcast.Platform.Input;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport.Host;
using Trailcast.TestSupport;
using Trailcast.Video;

namespace Trailcast.EndToEnd.Tests.Screens;

/// <summary>
/// One screen composed in a test window over a fake host in a workout state, whose native library
/// says whether the device is a tablet; the launch extras are the test's. Disposing quits the screen
/// and resets the process state.
/// </summary>
internal sealed class ComposedScreen : IDisposable
{
    private readonly EngineFixture _fixture;

    private ComposedScreen(EngineFixture fixture, ScriptedInput pointer)
    {
        _fixture = fixture;
        Pointer = pointer;
    }

    public Engine Engine => _fixture.Engine;

    public ScriptedInput Pointer { get; }

    public LogCapture Log => _fixture.Log;

    /// <summary>Sets up the host and extras, composes the screen with <paramref name="compose"/> and waits for the demo route's first picture.</summary>
    public static ComposedScreen Start<TScene>(ScreenWindow window, Func<Engine, WorkoutAssets, TScene> compose, Func<TScene, VideoPlayerView> view,
        out TScene scene, int workoutState = 1, bool tablet = true, Action<FakeHostBridge>? host = null, params string[] extras)
    {
        var fixture = window.NewFixture(out var pointer);
        var engine = fixture.Engine;
        var log = fixture.Log;
        var fakeHost = FakeHostBridge.Install()
            .Answer("isConsoleConnected", true).Answer("getOption", 0).Answer("getWorkoutState", workoutState)
            .Answer("getUserWeightInKilograms", 70f).Answer("getMetricsCount", 0).Answer("getVolumeChannelsCount", 0)
            .Answer("startWorkout", true).Answer("stopWorkout", true);
        host?.Invoke(fakeHost);
        var library = new HostNativeLibrary("TrailcastBridge");
        library.Export("IsTablet", new IsTabletFunction(() => tablet ? 1 : 0));
        NativeLibraries.Register(library);
        FakeLaunchIntent.Install(extras);
        scene = compose(engine, new WorkoutAssets());
        var player = view(scene);
        // Standing still, a video with a motion field shows its interpolated pair rather than one picture.
        Assert.True(engine.StepUntil(() => player.decoder is { Ready: true } decoder
                && (decoder.GetTexture() is not null || decoder.GetInterpolatedTexture0() is not null), 3000),
            "The demo route did not load: " + string.Join(" | ", log.Entries));
        return new ComposedScreen(fixture, pointer);
    }

    public void Dispose()
    {
        _fixture.Quit();
        _fixture.Dispose();
    }
}
