/*
 * Checks a playback panel's rate buttons, read-outs and stop button against a scripted video
 * plug-in. The constructor marks the decoder ready, composes the scene and runs one frame, so a
 * test begins with that frame already played. Tests then choose a rate by tap or through SetRate,
 * step the engine and read the panel's texts or the recorded SetRate calls. Frames last 0.05 s, so
 * expected positions follow from the number of steps.
 */
using Trailcast.Module.Tests.Video.Support;
using Trailcast.Platform.UI;
using Trailcast.Screen;
using Trailcast.Video;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Video;

public sealed class PerfTestControlsTests : IDisposable
{
    // Frames of 0.05 s: 20 frames a second.
    private readonly VideoRig _rig = new(frameSeconds: 0.05);
    private readonly PerfTestScene _scene;

    public PerfTestControlsTests()
    {
        _rig.Plugin.Ready = true;
        _scene = PerfTestScene.Compose(_rig.Engine);
        _rig.Engine.Step();
    }

    public void Dispose() => _rig.Dispose();

    private PerfTestControls Panel => _scene.Controls;

    // A tap on an element through the pointer, as a finger on the panel.
    private void Tap(Button button) => new PointerDriver(_rig.Engine).Tap(button);

    /// <summary>
    /// Takes the text after the first comma of a recorded call, without the closing bracket. The
    /// query is lazy, so each use reads the calls made up to then.
    /// </summary>
    private IEnumerable<string> RatesSent => _rig.Plugin.CallsTo("SetRate").Select(c => c.Split(", ")[1].TrimEnd(')'));

    [Fact]
    public void Before_a_choice_the_video_stands_still_every_frame_though_the_decoder_is_ready()
    {
        _rig.Engine.Step(10);

        // One call comes from the constructor's frame and ten from the steps above.
        Assert.Equal(11, RatesSent.Count());
        Assert.All(RatesSent, r => Assert.Equal("0", r));
        Assert.Equal("20", Panel.fpsValue!.Text);
        Assert.Equal("--", Panel.expectedValue!.Text);
    }

    [Fact]
    public void A_chosen_rate_shows_in_its_read_out_and_on_its_button_and_the_buttons_stay_for_another_choice()
    {
        Assert.Equal("--", Panel.rateValue!.Text);

        Tap(Panel.button16x!);
        Assert.Equal("1.6x", Panel.rateValue.Text);
        Assert.Equal(Panel.chosenRateColor, Panel.button16x!.TargetGraphic!.Color);
        Assert.Equal(Panel.rateColor, Panel.button04x!.TargetGraphic!.Color);

        Tap(Panel.button04x!);

        Assert.True(Panel.started);
        Assert.Equal(0.4, Panel.rate);
        // Distinct keeps first-seen order, so this also pins that 1.6 was sent before 0.4.
        Assert.Equal(["1.6", "0.4"], RatesSent.Where(r => r != "0").Distinct());
        Assert.Equal("0.4", RatesSent.Last());
        Assert.Equal("0.4x", Panel.rateValue.Text);
        Assert.Equal(Panel.chosenRateColor, Panel.button04x.TargetGraphic.Color);
        Assert.Equal(Panel.rateColor, Panel.button16x.TargetGraphic.Color);
        Assert.All(new[] { Panel.button04x, Panel.button08x!, Panel.button10x!, Panel.button12x!, Panel.button16x, Panel.stopButton! },
            button => Assert.True(button.SceneObject.ActiveInHierarchy && !button.IsDestroyed));
        // If the two colours were equal, the button checks above would prove nothing.
        Assert.NotEqual(Panel.chosenRateColor, Panel.rateColor);
    }

    [Fact]
    public void Another_choice_measures_again_from_where_the_video_stands()
    {
        Panel.SetRate(1.0);
        _rig.Plugin.FirstFrameAvailable = true;
        _rig.Engine.Step(20);
        _rig.Plugin.CurrentItemTime = 0.9;
        _rig.Engine.Step();

        // By now 21 frames at rate 1 have brought the expected position to 1.05 s; the new choice
        // must drop that and restart from the reported 0.9 s.
        Panel.SetRate(1.6);
        Assert.Equal(0.9, Panel.expected, 6);
        _rig.Engine.Step(10);

        // Half a second at 1.6 from 0.9 s.
        Assert.Equal(1.7, Panel.expected, 6);
        Assert.Equal("00:01.700", Panel.expectedValue!.Text);
    }

    [Fact]
    public void After_the_choice_it_shows_the_expected_and_the_reported_position_and_their_difference()
    {
        Panel.SetRate(1.0);
        // Set after the choice, so the count does not start from 0.9: 20 frames of 0.05 s at rate
        // 1 give 1.0 s.
        _rig.Plugin.CurrentItemTime = 0.9;
        _rig.Plugin.FirstFrameAvailable = true;

        _rig.Engine.Step(20);

        Assert.Equal(1.0, Panel.expected, 6);
        Assert.Equal("00:01.000", Panel.expectedValue!.Text);
        Assert.Equal("00:00.900", Panel.actualValue!.Text);
        Assert.Equal("00:00.100", Panel.diffValue!.Text);
    }

    [Fact]
    public void The_stop_button_quits()
    {
        Tap(Panel.stopButton!);

        Assert.True(_rig.Engine.HasQuit);
    }

    /// <summary>
    /// Rounding to whole milliseconds must carry into the minutes: 59.9996 s becomes 01:00.000,
    /// while 59.9994 s stays 00:59.999. Minutes run past 59 without an hours field, and NaN and
    /// negative times read as zero.
    /// </summary>
    [Theory]
    [InlineData(65.25, "01:05.250")]
    [InlineData(3600.0, "60:00.000")]
    [InlineData(0.0, "00:00.000")]
    [InlineData(0.0015, "00:00.002")]
    [InlineData(6005.5, "100:05.500")]
    [InlineData(59.9996, "01:00.000")]
    [InlineData(119.99999, "02:00.000")]
    [InlineData(0.9995, "00:01.000")]
    [InlineData(59.9994, "00:59.999")]
    [InlineData(double.NaN, "00:00.000")]
    [InlineData(-0.5, "00:00.000")]
    public void Times_read_as_minutes_seconds_and_milliseconds(double seconds, string text) =>
        Assert.Equal(text, PerfTestControls.FormatTime(seconds));
}
