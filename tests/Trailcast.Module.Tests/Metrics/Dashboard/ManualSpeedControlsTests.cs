/*
 * Drives the manual speed controls through button taps, direct click events and sideways swipes,
 * and checks the resulting speed and its limit. The constructor puts the controls on a headless
 * canvas and runs one frame; xUnit creates the class anew for each test case, so a case starts at
 * speed 0, in mph and on foot. Unit and workout kind together choose the limit, which also feeds
 * the swipe rate. Pointer tests need a frame per movement, while OnClick.Invoke changes the speed
 * without one.
 */
using System.Numerics;
using Panora.UI;
using Trailcast.Platform.UI;

namespace Trailcast.Module.Tests.Metrics.Dashboard;

public sealed class ManualSpeedControlsTests : IDisposable
{
    private readonly DashboardRig _rig = new();
    private readonly ManualSpeedControls _controls;

    public ManualSpeedControlsTests()
    {
        _controls = _rig.AddManualControls();
        _rig.Engine.Step();
    }

    public void Dispose() => _rig.Dispose();

    private static readonly Vector2 Middle = new(960, 540);

    [Fact]
    public void Taps_step_the_speed_by_one_and_by_a_tenth_and_never_below_zero()
    {
        // Two whole steps and one tenth up, then two tenths down: 1 + 1 + 0.1 - 0.1 - 0.1 = 1.9.
        _rig.Tap(_controls.majorPlusButton!);
        _rig.Tap(_controls.majorPlusButton!);
        _rig.Tap(_controls.minorPlusButton!);
        _rig.Tap(_controls.minorMinusButton!);
        _rig.Tap(_controls.minorMinusButton!);
        Assert.Equal(1.9f, (float)_controls.value, 5);

        _rig.Tap(_controls.majorMinusButton!);
        // The first major minus leaves 0.9, so this one would reach -0.1 and is held at 0.
        _rig.Tap(_controls.majorMinusButton!);
        Assert.Equal(0, _controls.value);
    }

    [Theory]
    [InlineData(false, false, 10)]
    [InlineData(true, false, 16)]
    [InlineData(false, true, 20)]
    [InlineData(true, true, 32)]
    public void The_speed_stops_at_the_limit_of_the_unit_and_the_workout_kind(bool metric, bool riding, double limit)
    {
        _controls.SetUsesMetricSystem(metric);
        _controls.SetRiding(riding);

        // Forty steps of 1 go past the highest limit, 32, so in all four cases the value ends on
        // the limit itself.
        for (var i = 0; i < 40; i++)
            _controls.majorPlusButton!.OnClick.Invoke();

        Assert.Equal(limit, _controls.maxValue);
        Assert.Equal(limit, _controls.value);
    }

    [Fact]
    public void Switching_to_miles_converts_the_speed_and_limits_it_to_the_new_limit()
    {
        _controls.SetUsesMetricSystem(true);
        for (var i = 0; i < 16; i++)
            _controls.majorPlusButton!.OnClick.Invoke();

        _controls.SetUsesMetricSystem(false);

        Assert.Equal(10, _controls.maxValue);
        // 16 km/h is about 9.94 mph, just under the new limit of 10, so nothing is cut off and the
        // speed in km/h below is still 16.
        Assert.Equal(9.94, _controls.value, 2);
        Assert.Equal(16, _controls.SpeedInKMPH, 4);
    }

    [Fact]
    public void Switching_to_kilometres_limits_the_converted_speed()
    {
        _controls.SetRiding(true);
        for (var i = 0; i < 19; i++)
            _controls.majorPlusButton!.OnClick.Invoke();

        _controls.SetUsesMetricSystem(true);

        // 19 mph x 1.60934 = 30.57746 km/h, which fits under 32.
        Assert.Equal((32, 30.57746f), (_controls.maxValue, (float)_controls.value));
        // Setting the unit already in use must not convert the speed a second time.
        _controls.SetUsesMetricSystem(true);
        Assert.Equal(30.57746f, (float)_controls.value);
    }

    [Fact]
    public void A_new_workout_kind_takes_effect_with_the_next_change()
    {
        _controls.SetRiding(true);
        for (var i = 0; i < 15; i++)
            _controls.majorPlusButton!.OnClick.Invoke();

        _controls.SetRiding(false);
        // SetRiding leaves the value alone, even above the new limit of 10. The next step would
        // give 15.1 and is what brings it down to 10.
        Assert.Equal(15, _controls.value);
        _controls.minorPlusButton!.OnClick.Invoke();
        Assert.Equal(10, _controls.value);
    }

    [Fact]
    public void A_sideways_swipe_moves_the_speed_a_tenth_per_ten_pixels_both_ways_and_stops_at_the_limit()
    {
        // Imperial on foot: the limit is 10 mph; the height's rate (10 x 2 / 1080 per pixel) is above the cap.
        _rig.PointerAt(Middle, down: true);
        _rig.PointerAt(Middle + new Vector2(54, 0), down: true);
        // The 40 pixels of vertical travel add nothing: 108 pixels sideways at 0.01 give 1.08.
        _rig.PointerAt(Middle + new Vector2(108, 40), down: true);
        Assert.Equal(1.08f, (float)_controls.value, 4);

        _rig.PointerAt(Middle + new Vector2(54, 40), down: true);
        Assert.Equal(0.54f, (float)_controls.value, 4);
        _rig.PointerAt(Middle + new Vector2(2000, 40), down: true);
        Assert.Equal(10, _controls.value);
        _rig.PointerAt(Middle, down: false);
        Assert.False(_controls.swiping);
    }

    [Theory]
    // The reported swipe: 400 px from 2.1 mph read 10 (the limit); it is 4 steps of a tenth per 40 px.
    [InlineData(false, false, 2.1, 400, 6.1)]
    [InlineData(false, false, 5.0, -100, 4.0)]
    // Riding in km/h: a higher limit, the same cap.
    [InlineData(true, true, 20.0, 400, 24.0)]
    [InlineData(false, false, 2.1, 1500, 10.0)]
    public void A_swipe_moves_the_speed_in_proportion_to_its_travel_at_most_a_tenth_per_ten_pixels(bool metric, bool riding, double start, float travel, double expected)
    {
        // Unit and kind come before the start value, because a change of unit would convert a
        // speed that is already set.
        _controls.SetUsesMetricSystem(metric);
        _controls.SetRiding(riding);
        _controls.value = start;

        // From the middle, in steps of 20 px, one frame each, as a finger moves.
        _rig.PointerAt(Middle, down: true);
        for (var moved = 20f; moved <= Math.Abs(travel); moved += 20)
            _rig.PointerAt(Middle + new Vector2(Math.Sign(travel) * moved, 0), down: true);
        _rig.PointerAt(Middle + new Vector2(travel, 0), down: false);

        Assert.Equal(expected, _controls.value, 3);
    }

    [Theory]
    // On foot in mph: the screen's height sets the rate only where it is gentler than the cap.
    [InlineData(720, 0.01)]
    [InlineData(1080, 0.01)]
    [InlineData(2160, 10 * 2.0 / 2160)]
    public void The_swipe_rate_is_the_heights_or_the_cap_whichever_is_gentler(int height, double rate) =>
        Assert.Equal(rate, _controls.SwipeRate(height), 6);

    [Fact]
    public void Moving_without_a_press_or_after_the_release_changes_nothing()
    {
        // Hovering 300 pixels would add 3 if it counted as a swipe.
        _rig.PointerAt(Middle, down: false);
        _rig.PointerAt(Middle + new Vector2(300, 0), down: false);
        _rig.PointerAt(Middle, down: true);
        _rig.PointerAt(Middle, down: false);
        _rig.PointerAt(Middle + new Vector2(300, 0), down: false);

        Assert.Equal(0, _controls.value);
    }

    [Fact]
    public void A_press_that_starts_on_a_button_is_no_swipe()
    {
        // The button's screen rectangle is read next, so the layout has to be up to date first.
        _rig.Engine.Ui.Layout();
        var onButton = _controls.minorPlusButton!.GetComponent<RectElement>()!.ScreenRect.Center;

        _rig.PointerAt(onButton, down: true);
        _rig.PointerAt(onButton + new Vector2(300, 0), down: true);
        _rig.PointerAt(onButton + new Vector2(300, 0), down: false);

        Assert.Equal(0, _controls.value);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(-60, -60, true)]
    [InlineData(59.9f, 59.9f, true)]
    [InlineData(60, 0, false)]
    [InlineData(0, 60, false)]
    [InlineData(-60.1f, 0, false)]
    public void A_button_holds_the_points_of_its_rectangle_with_the_upper_edges_left_out(float x, float y, bool onButton)
    {
        _rig.Engine.Ui.Layout();
        var rect = _controls.majorPlusButton!.GetComponent<RectElement>()!;
        // Local space has y up; the button is 120 units square around its pivot, at scale 1 in a 1920 x 1080 window.
        var press = rect.LocalPointToScreen(new Vector2(x, y));

        _rig.PointerAt(press, down: true);
        _rig.PointerAt(press + new Vector2(108, 0), down: true);

        // Read while the pointer is still down, since a release ends the swipe. A press at -60
        // belongs to the button and one at 60 does not; -60.1 falls in the gap between the two
        // plus buttons.
        Assert.Equal(onButton, !_controls.swiping);
    }
}
