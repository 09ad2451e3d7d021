using Trailcast.Host;
using Movra;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.MainThread;

namespace Trailcast.Screen;

/// <summary>What every screen starts with, in this order: the language manager (the bridge names the
/// language when it loads), the loaded assets, the frame driver of the main-thread queue, and the
/// launch parameters.</summary>
public static class SceneFoundation
{
    /// <summary>Builds the foundation and returns the launch parameters.</summary>
    public static LaunchParameters Compose(Engine engine, WorkoutAssets assets)
    {
        engine.CreateObject(nameof(LanguageManager)).AddComponent<LanguageManager>();
        assets.Set.Load();
        engine.CreateObject("MainThreadDispatcher").AddComponent<MainThreadDispatcher>();
        return engine.CreateObject(nameof(LaunchParameters)).AddComponent(new LaunchParameters
        {
            _bridge = assets.Bridge,
            _usesMetricSystemVariable = assets.UsesMetricSystem,
            _metricsListVariable = assets.MetricsList,
            _modularMetricsBarEnabledVariable = assets.ModularMetricsBarEnabled,
        });
    }
}
