/*
 * Steps the two tooltips through a small UI scene and times their fades by counting frames, so
 * every duration here is a frame count times 1/60 s. Each test runs on a fresh instance, whose
 * constructor sets up the scene, the log capture and the launch intent that Dispose later winds
 * down. Onboarding and Toggle build the bubble under test, FramesUntil turns a condition into a
 * frame count, and AlphaOf reads how far a fade has come. The onboarding tooltip ends by
 * destroying itself, while the toggle tooltip only returns to alpha 0.
 */
using System.Numerics;
using Movra;
using Trailcast.Overlay;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;
using Trailcast.TestSupport.Host;

namespace Trailcast.Module.Tests.Overlay;

/// <summary>The onboarding and toggle tooltips of the auto-incline and auto-resistance toggles, on the fixed 1/60 s clock.</summary>
public sealed class AutoTerrainTooltipTests : IDisposable
{
    /// <summary>
    /// Turns a count of steps into seconds, so the ranges below hold only while one Step advances
    /// the clock by exactly this much.
    /// </summary>
    private const float Frame = 1 / 60f;

    private readonly UiTestScene _ui;
    private readonly LogCapture _log;

    public AutoTerrainTooltipTests()
    {
        _ui = new UiTestScene();
        _log = LogCapture.Start();
        FakeLaunchIntent.Install();
    }

    public void Dispose()
    {
        // Quit gets one more frame while the log capture and the scene still exist, so they are
        // disposed last.
        _ui.Engine.Application.Quit();
        _ui.Engine.Step();
        _log.Dispose();
        _ui.Dispose();
    }

    /// <summary>
    /// The flags leave out a part the tooltip looks for. The component is added last, when group
    /// and button are in place, and the closing step runs its first frame before the caller starts
    /// counting.
    /// </summary>
    private AutoTerrainControlOnboardTooltip Onboarding(bool withGroup = true, bool withButton = true)
    {
        var bubble = _ui.Root.CreateElement("onboardTooltip", new Vector2(400, 120), new Vector2(-300, 0));
        bubble.AddImage(Color.Black, 16);
        if (withGroup)
            bubble.SceneObject.AddComponent<CanvasGroup>();
        Button? dismiss = null;
        if (withButton)
        {
            var close = bubble.SceneObject.CreateElement("dismissButton", new Vector2(48), new Vector2(160, 0));
            dismiss = close.AddButton(target: close.AddImage(Color.White, 24));
        }
        var tooltip = bubble.SceneObject.AddComponent(new AutoTerrainControlOnboardTooltip { dismissButton = dismiss });
        _ui.Engine.Step();
        return tooltip;
    }

    /// <summary>
    /// Starts invisible and, unlike Onboarding, takes no step, so a test can set the text before
    /// the first frame.
    /// </summary>
    private AutoTerrainControlToggleTooltip Toggle()
    {
        var bubble = _ui.Root.CreateElement("toggleTooltip", new Vector2(400, 80), new Vector2(300, 0));
        bubble.SceneObject.AddComponent(new CanvasGroup { Alpha = 0 });
        var label = bubble.SceneObject.CreateStretched("tooltipLabel").AddLabel("", 24, Color.White);
        return bubble.SceneObject.AddComponent(new AutoTerrainControlToggleTooltip { tooltipLabel = label });
    }

    private static float AlphaOf(Component tooltip) => tooltip.GetComponent<CanvasGroup>()!.Alpha;

    // Frames until a condition holds, at most ten seconds' worth.
    private int FramesUntil(Func<bool> condition)
    {
        var frames = 0;
        // The condition is tested before each step, so one that already holds gives 0. One that
        // never holds gives 600, or ten seconds, which the range checks reject.
        while (!condition() && frames < 600)
        {
            _ui.Engine.Step();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void Left_alone_the_onboarding_tooltip_is_gone_about_five_seconds_and_a_tenth_after_it_started()
    {
        var tooltip = Onboarding();

        var frames = FramesUntil(() => tooltip.IsDestroyed);

        // Allows about 303 to 309 frames around the expected 306, which is 5.1 s.
        Assert.InRange(frames * Frame, 5.05f, 5.15f);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Warning);
    }

    [Theory]
    [InlineData("tooltip")]
    [InlineData("dismissButton")]
    public void A_click_on_the_onboarding_tooltip_or_its_button_fades_it_out_in_a_tenth_of_a_second(string target)
    {
        var tooltip = Onboarding();
        _ui.Engine.Step(60);

        var rect = target == "tooltip" ? tooltip.GetComponent<RectElement>()! : tooltip.dismissButton!.GetComponent<RectElement>()!;
        // The button sits 160 right of the centre of a bubble 400 wide, so a tap 100 left of the
        // centre hits the bubble and misses the button.
        _ui.Tap(rect.ScreenRect.Center - (target == "tooltip" ? new Vector2(100, 0) : Vector2.Zero));
        var frames = FramesUntil(() => tooltip.IsDestroyed);

        // A tenth of a second is 6 frames; the range admits 5 to 7.
        Assert.InRange(frames * Frame, 0.07f, 0.12f);
    }

    [Fact]
    public void A_toggle_while_the_onboarding_tooltip_is_up_removes_it_at_once_and_fades_the_toggle_tooltip_in()
    {
        var onboarding = Onboarding();
        var toggle = Toggle();
        _ui.Engine.Step(30);

        onboarding.DismissImmediately();
        toggle.Text = "AUTO INCLINE ON";
        toggle.Show();

        // No step lies between the dismissal and this check, so the tooltip must be destroyed
        // within the call and not after a fade.
        Assert.True(onboarding.IsDestroyed);
        Assert.InRange(FramesUntil(() => AlphaOf(toggle) == 1) * Frame, 0.09f, 0.12f);
    }

    [Fact]
    public void Without_a_group_or_a_dismiss_button_the_onboarding_tooltip_warns_and_still_removes_itself()
    {
        var tooltip = Onboarding(withGroup: false, withButton: false);

        FramesUntil(() => tooltip.IsDestroyed);

        // FramesUntil also returns when it runs out of frames, so the removal itself needs its own
        // check.
        Assert.True(tooltip.IsDestroyed);
        // Compares the complete list of warnings, so an extra one or a changed order fails too.
        Assert.Equal(
            ["CanvasGroup not found for AutoInclineOnboardTooltip.", "Dismiss button not specified for AutoInclineOnboardTooltip."],
            _log.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message));
    }

    [Fact]
    public void Shown_the_toggle_tooltip_fades_in_stays_three_seconds_fades_out_and_stays_for_reuse()
    {
        var toggle = Toggle();
        _ui.Engine.Step();

        toggle.Show();
        var fadeIn = FramesUntil(() => AlphaOf(toggle) == 1);
        // Counts from the first frame at full alpha, so the fade-in is not part of the three
        // seconds.
        var shown = FramesUntil(() => AlphaOf(toggle) < 1);
        var fadeOut = FramesUntil(() => AlphaOf(toggle) == 0);

        Assert.InRange(fadeIn * Frame, 0.09f, 0.12f);
        Assert.InRange(shown * Frame, 2.98f, 3.04f);
        Assert.InRange(fadeOut * Frame, 0.07f, 0.12f);
        Assert.False(toggle.IsDestroyed);
    }

    [Fact]
    public void Two_toggles_a_second_apart_keep_the_tooltip_up_until_three_seconds_after_the_second_fade_in()
    {
        var toggle = Toggle();
        _ui.Engine.Step();
        toggle.Show();
        _ui.Engine.Step(60);

        toggle.Show();
        var frames = new List<float>();
        // Five seconds cover the three-second stay and the fade-out after it, so the last sample
        // must be 0.
        for (var i = 0; i < 5 * 60; i++)
        {
            _ui.Engine.Step();
            frames.Add(AlphaOf(toggle));
        }

        var fadeStart = frames.FindIndex(a => a < 1);
        // The samples start right after the second Show, when the tooltip is already opaque. Had
        // the first timer still run, the fade would start near 2 s; if none starts, FindIndex
        // gives -1 and the range fails.
        Assert.InRange(fadeStart * Frame, 2.98f, 3.06f);
        Assert.Equal(0, frames[^1]);
    }

    [Fact]
    public void Hide_fades_out_from_where_the_fade_in_is()
    {
        var toggle = Toggle();
        _ui.Engine.Step();
        toggle.Show();
        // Three of the six fade-in frames bring alpha to about a half.
        _ui.Engine.Step(3);
        var from = AlphaOf(toggle);

        toggle.Hide();
        var frames = FramesUntil(() => AlphaOf(toggle) == 0);

        Assert.InRange(from, 0.3f, 0.7f);
        // The fade-out runs at full-fade speed from the current alpha: from 0.5 it takes 0.05 s,
        // or 3 frames, and 2 to 5 pass.
        Assert.InRange(frames * Frame, from * 0.1f - Frame, from * 0.1f + 2 * Frame);
    }

    [Theory]
    [InlineData("AUTO INCLINE ON", "<cspace=0.5>Auto incline is on</cspace>")]
    [InlineData("AUTO RESISTANCE OFF", "<cspace=0.5>Auto resistance is off</cspace>")]
    [InlineData("NO SUCH KEY", "<cspace=0.5>NO SUCH KEY</cspace>")]
    public void The_text_is_the_localized_key_with_its_letter_spacing(string key, string label)
    {
        var toggle = Toggle();
        // The lookup needs the language data, so the key is set only once that has loaded.
        Assert.True(_ui.Engine.StepUntil(() => LanguageManager.IsInitialized));

        toggle.Text = key;

        Assert.Equal(label, toggle.tooltipLabel!.Text);
    }

    [Fact]
    public void A_text_set_before_the_language_is_ready_is_written_again_when_it_is()
    {
        // Runs after the constructor's own Install and before this test takes a step, so the
        // language loads as German.
        FakeLaunchIntent.Install("language_code=de");
        var toggle = Toggle();
        toggle.Text = "AUTO INCLINE ON";

        Assert.True(_ui.Engine.StepUntil(() => LanguageManager.IsInitialized));
        // The tooltip gets one frame after the language is ready to write its label again.
        _ui.Engine.Step();

        Assert.Equal("<cspace=0.5>Automatische Steigung ist an</cspace>", toggle.tooltipLabel!.Text);
    }
}
