using Movra;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Module.Tests.Metrics.Bar;

/// <summary>The modular metrics bar as the workout scene composes it, over a host with a metric list.</summary>
public sealed class MetricsBarSceneTests
{
    private static SceneObject Find(BridgeScene scene, string name) =>
        scene.Engine.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"No object named {name}.");

    private static BridgeScene Scene(bool enabled, params string[] extras) =>
        new(host: MetricListHost.Answering(MetricListHost.Treadmill),
            extras: [$"modular_metrics_bar_enabled={(enabled ? "true" : "false")}", .. extras]);

    [Fact]
    public void With_the_flag_the_bar_shows_one_cell_per_enabled_bar_metric_in_the_list_order_and_the_classic_bar_hides()
    {
        using var scene = Scene(enabled: true);
        scene.Engine.Step(3);

        var bar = Find(scene, "MetricsBar");
        Assert.True(bar.ActiveInHierarchy);
        Assert.Equal(["settingsButton", "TimeRemaining", "Distance", "Calories", "Speed", "HeartRate", "Incline"],
            bar.Children.Where(c => c.GetComponent<GameEventListener>() is null).Select(c => c.Name));
        Assert.False(Find(scene, "BottomBar").ActiveInHierarchy);
        Assert.False(Find(scene, "BurnRateScale").ActiveInHierarchy);
        Assert.False(scene.Scene!.BottomBar.AutoIncline.Enabled);
    }

    [Fact]
    public void Without_the_flag_the_bar_and_its_background_hide_and_the_classic_bar_stays()
    {
        using var scene = Scene(enabled: false);
        scene.Engine.Step(3);

        Assert.False(Find(scene, "MetricsBar").ActiveSelf);
        Assert.False(Find(scene, "MetricsBarBackground").ActiveSelf);
        Assert.True(Find(scene, "BottomBar").ActiveInHierarchy);
        Assert.Equal(8, scene.Scene!.BottomBar.BottomBar.cells.Count);
        Assert.True(scene.Scene.BottomBar.AutoIncline.Enabled);
    }

    [Fact]
    public void The_cells_fill_the_bar_left_of_the_settings_button_along_the_bottom_edge()
    {
        using var scene = Scene(enabled: true);
        scene.Engine.Step(3);

        var bar = scene.Scene!.MetricsBar.MetricsBar;
        var cells = bar.Cells.Select(c => c.GetComponent<RectElement>()!.ScreenRect).ToArray();
        var button = Find(scene, "settingsButton").GetComponent<RectElement>()!.ScreenRect;

        Assert.Equal(6, cells.Length);
        Assert.All(cells, r => Assert.Equal(1080 - 3, r.Bottom, 1));
        Assert.Equal(1920 - button.Width, cells[^1].Right + 3, 1);
        Assert.True(button.Width >= 64 && button.Height >= 64, $"settings button {button}");
        Assert.All(cells, r => Assert.True(r.Height >= 64, $"cell {r}"));
    }
}
