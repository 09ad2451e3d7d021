/*
 * Drives a hand-built Switch through taps and direct calls, then checks its event, the thumb's
 * position and the thumb's colour. The constructor runs before each test, so every test gets a
 * fresh scene with the switch off and an empty event list. Taps are expected to change the state
 * at once and to raise the event, while the thumb slides over the following engine steps. Changes
 * made from code must leave the event list empty.
 */
using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;
using Trailcast.Widgets;

namespace Trailcast.Module.Tests.Widgets;

public sealed class SwitchTests
{
    private readonly UiTestScene _scene = new();
    private readonly Switch _switch;
    private readonly RectElement _body;
    private readonly Image _thumb;
    private readonly List<bool> _events = [];

    /// <summary>
    /// The button and both images are assigned before the first Step, in which the switch starts
    /// up. The listener is added after it, because OnValueChanged is dereferenced here and must
    /// exist by then.
    /// </summary>
    public SwitchTests()
    {
        _body = _scene.Root.CreateElement("Switch", new Vector2(64, 36));
        var track = _body.AddImage(Switch.DefaultTrackColor, 18);
        _thumb = _body.SceneObject.CreateElement("Thumb", new Vector2(26, 26)).AddImage(Color.White, 13);
        _thumb.CatchesPointer = false;
        _switch = _body.SceneObject.AddComponent<Switch>();
        _switch._button = _body.AddButton(target: track);
        _switch._trackImage = track;
        _switch._thumbImage = _thumb;
        _scene.Engine.Step();
        _switch.OnValueChanged!.AddListener(_events.Add);
    }

    /// <summary>
    /// Runs from -6 when off to +6 when on.
    /// </summary>
    private float ThumbX => _thumb.Rect.LocalPosition.X;

    [Fact]
    public void At_start_the_thumb_sits_off_with_the_off_colour_and_the_event_exists()
    {
        Assert.Equal(-6, ThumbX, 3);
        Assert.Equal(Switch.DefaultThumbOffColor, _thumb.Color);
        Assert.NotNull(_switch.OnValueChanged);
    }

    [Fact]
    public void A_click_toggles_raises_the_event_and_slides_the_thumb_over_a_fifth_of_a_second()
    {
        _scene.Tap(UiTestScene.CenterOf(_body));
        Assert.Equal([true], _events);
        Assert.True(_switch.IsOn);

        // Six steps land inside the slide, so the range leaves out both ends. Eight more make
        // fourteen, about 0.23 seconds at sixty steps a second, which is past the end of the
        // animation.
        _scene.Engine.Step(6);
        Assert.InRange(ThumbX, -5.9f, 5.9f);
        _scene.Engine.Step(8);

        Assert.Equal(6, ThumbX, 3);
        Assert.Equal(Switch.DefaultThumbOnColor, _thumb.Color);
    }

    [Fact]
    public void Setting_the_state_from_code_raises_no_event_and_jumps_without_animation()
    {
        // No Step follows before the asserts, so the thumb must reach its place and colour within
        // the call itself.
        _switch.SetIsOn(true, animated: false);

        Assert.Equal(6, ThumbX, 3);
        Assert.Equal(Switch.DefaultThumbOnColor, _thumb.Color);
        // The setter gets twenty steps, enough for a full slide, before the position is read. The
        // call after it repeats the current state, which must raise no event either.
        _switch.IsOn = false;
        _scene.Engine.Step(20);
        Assert.Equal(-6, ThumbX, 3);
        _switch.SetIsOn(false, animated: true);
        Assert.Empty(_events);
    }

    [Fact]
    public void Two_clicks_within_a_tenth_let_the_first_animation_reach_half_way_before_the_second_starts()
    {
        var center = UiTestScene.CenterOf(_body);
        _scene.Tap(center);
        _scene.Tap(center);
        // The position is sampled after each step to catch the turning point: three quarters of
        // the 12 units from -6 is -6 + 9 = 3. A second slide that started at once would peak
        // lower, and one that waited for the full first slide would peak at 6.
        var positions = new List<float>();
        for (var i = 0; i < 40; i++)
        {
            _scene.Engine.Step();
            positions.Add(ThumbX);
        }

        Assert.Equal([true, false], _events);
        // Half the time of the default easing is three quarters of the way from -6 to +6.
        Assert.Equal(3, positions.Max(), 1);
        Assert.Equal(-6, positions[^1], 3);
        Assert.Equal(Switch.DefaultThumbOffColor, _thumb.Color);
    }
}
