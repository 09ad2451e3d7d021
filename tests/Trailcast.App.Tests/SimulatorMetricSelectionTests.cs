using Movra;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Scene;
using Trailcast.Screen;
using Trailcast.Simulator;
using Trailcast.TestSupport;
using Trailcast.TestSupport.Host;

namespace Trailcast.App.Tests;

/// <summary>The metrics bar over the built-in console: a set saved in the settings dialog is what the next player of the same console run shows.</summary>
public sealed class SimulatorMetricSelectionTests : IDisposable
{
    private readonly ConsoleSimulator _simulator;

    public SimulatorMetricSelectionTests()
    {
        InteropState.Reset();
        FakeLaunchIntent.Install(["modular_metrics_bar_enabled=true"]);
        _simulator = ConsoleSimulator.Install(new SimulatorOptions { Machine = MachineKind.Treadmill, UsesMetricSystem = true, RunsOwnThread = false });
    }

    public void Dispose()
    {
        _simulator.Dispose();
        InteropState.Reset();
    }

    // One player from start to quit over the console: composes the workout scene, runs a few frames, hands it to the test, quits.
    private static void Player(Action<Engine, WorkoutScene> use)
    {
        using var fixture = new EngineFixture(resetsProcessState: false).OnConnectedNetwork();
        var engine = fixture.Engine;
        var assets = new WorkoutAssets();
        var scene = WorkoutScene.Compose(engine, assets);
        engine.Step(3);
        use(engine, scene);
        engine.Application.Quit();
        engine.Step();
        assets.Set.Unload();
    }

    [Fact]
    public void A_metric_switched_off_in_the_dialog_stays_off_for_the_next_player_of_the_same_console_run()
    {
        var first = Array.Empty<MetricType>();
        Player((engine, scene) =>
        {
            var bar = scene.MetricsBar.MetricsBar;
            first = [.. bar.Cells.Select(c => c.MetricType)];
            bar.OnSettingsButtonClicked();
            engine.Step(3);
            var list = engine.FindComponent<MetricsSettingsList>()!;
            list.Cells.Single(c => c.MetricType == MetricType.Distance).OnPointerClick(null!);
            engine.Step();
        });
        var second = Array.Empty<MetricType>();
        Player((_, scene) => second = [.. scene.MetricsBar.MetricsBar.Cells.Select(c => c.MetricType)]);

        Assert.Equal([MetricType.ZoneTimer, MetricType.BurnRateTach, MetricType.WorkoutProfile, MetricType.TimeRemaining, MetricType.Distance, MetricType.Calories, MetricType.Speed, MetricType.Incline], first);
        Assert.Equal(first.Where(t => t != MetricType.Distance), second);
    }
}
