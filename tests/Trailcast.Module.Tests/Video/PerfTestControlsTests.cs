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

    private IEnumerable<string> RatesSent => _rig.Plugin.CallsTo("SetRate").Select(c => c.Split(", ")[1].TrimEnd(')'));

    [Fact]
    public void Before_a_choice_the_video_stands_still_every_frame_though_the_decoder_is_ready()
    {
        _rig.Engine.Step(10);

        Assert.Equal(11, RatesSent.Count());
        Assert.All(RatesSent, r => Assert.Equal("0", r));
        Assert.Equal("20", Panel.fpsValue!.Text);
        Assert.Equal("--", Panel.expectedValue!.Text);
    }

    [Fact]
    public void A_rate_is_chosen_once_and_the_rate_buttons_go_away()
    {
        var slower = Panel.button04x!;
        var slowerCentre = slower.GetComponent<RectElement>()!.ScreenRect.Center;

        Tap(Panel.button16x!);
        var sentAfterChoice = _rig.Plugin.CallsTo("SetRate").Count;
        _rig.Backend.ScriptedInput.PointerPosition = slowerCentre;
        _rig.Backend.ScriptedInput.PointerDown = true;
        _rig.Engine.Step();
        _rig.Backend.ScriptedInput.PointerDown = false;
        _rig.Engine.Step();
        Panel.SetRate(0.8);

        Assert.True(Panel.started);
        Assert.Equal(1.6, Panel.rate);
        Assert.Equal("1.6", RatesSent.Last(r => r != "0"));
        Assert.Equal(sentAfterChoice, _rig.Plugin.CallsTo("SetRate").Count);
        Assert.True(slower.IsDestroyed && Panel.button08x!.IsDestroyed && Panel.button10x!.IsDestroyed && Panel.button12x!.IsDestroyed && Panel.button16x!.IsDestroyed);
        Assert.False(Panel.stopButton!.IsDestroyed);
    }

    [Fact]
    public void After_the_choice_it_shows_the_expected_and_the_reported_position_and_their_difference()
    {
        Panel.SetRate(1.0);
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
