using Trailcast.Metrics;
using Trailcast.Module.Tests.Support;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Screen;

/// <summary>
/// The texts the classic display writes itself (the interval's name, the burn rate's unit, the
/// badge of a value the route sets) in the chosen language, in the composed workout scene.
/// </summary>
public sealed class ClassicDisplayLanguageTests
{
    [Theory]
    [InlineData("zh-Hans", "热身", "卡/分钟", "自动")]
    [InlineData("de", "AUFWÄRMEN", "KCAL/MIN", "AUTO")]
    [InlineData("en", "WARM UP", "CAL/MIN", "AUTO")]
    public void The_interval_name_the_burn_rate_unit_and_the_auto_badge_speak_the_chosen_language(string language, string warmUp, string unit, string auto)
    {
        using var scene = new BridgeScene(extras: ["language_code=" + language, "shows_burn_rate_scale=true"]);
        scene.Engine.Step(3);
        var kinet = scene.Scene!.KinetConnection;
        kinet.OnReceiveWorkoutProgram(new ProgramBuilder().TimeTarget(240, 6, 5, 7, state: (int)IntervalState.WarmUp).ToBase64());
        kinet.OnReceiveStreamData(new StreamRecordBuilder().CaloriesPerMinute(6.4).IntervalState((int)IntervalState.WarmUp).ToBase64());
        scene.Engine.Step(3);

        Assert.Equal($"<cspace=1>{warmUp}</cspace>", scene.Scene.BurnRateScale.intervalState!.Text);
        var cells = scene.Scene.BottomBar.BottomBar.cells;
        var burnRate = cells.Single(c => c.field == BottomBar.MetricField.BurnRate);
        Assert.Contains(unit, burnRate.valueLabel!.Text);
        var caption = scene.Scene.BurnRateScale.SceneObject.FindChild("caption")!.GetComponent<Trailcast.Platform.UI.TextLabel>()!;
        Assert.Equal($"<cspace=2>{unit}</cspace>", caption.Text);
        // The badge shows on a cell whose value the route sets; it writes its caption as it shows.
        var incline = cells.Single(c => c.field == BottomBar.MetricField.Incline);
        incline.TopRightLabel!.SetActive(true);
        scene.Engine.Step();
        Assert.Equal($"<cspace=1>{auto}</cspace>", incline.topRightLabelText!.Text);
    }
}
