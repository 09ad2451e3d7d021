/*
 * Checks when the overlay fades in and out on touch, and that the speed gauge's group blocks the
 * pointer only while the overlay shows. The constructor builds the component with its two canvas
 * groups and runs one frame. Hold then plays a fixed length of time with the pointer up or down,
 * while FramesUntil measures how long a change of alpha takes. The figures behind the expected
 * frame counts are a fade of 0.1 s and a wait of 3 s after the release.
 */
using System.Numerics;
using Panora.UI;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Module.Tests.Metrics.Dashboard;

public sealed class OverlayVisibilityTests : IDisposable
{
    /// <summary>
    /// Has to match the rig's default frame length of 1/60 s, since Hold and the expected ranges
    /// turn seconds into frames with it.
    /// </summary>
    private const int FramesPerSecond = 60;
    private readonly DashboardRig _rig = new();
    private readonly CanvasGroup _overlay;
    private readonly CanvasGroup _gauge;
    private readonly OverlayVisibility _visibility;

    public OverlayVisibilityTests()
    {
        // Starts fully visible, so that the hidden state seen in the first test must come from the
        // component.
        _overlay = _rig.Engine.CreateObject("overlay").AddComponent(new CanvasGroup { Alpha = 1 });
        _gauge = _rig.Engine.CreateObject("speedGauge").AddComponent<CanvasGroup>();
        _visibility = _rig.Engine.CreateObject(nameof(OverlayVisibility))
            .AddComponent(new OverlayVisibility { canvasGroup = _overlay, speedGaugeCanvasGroup = _gauge });
        _rig.Engine.Step();
    }

    public void Dispose() => _rig.Dispose();

    private void Hold(bool down, double seconds)
    {
        // Rounding keeps a product that lands a hair above a whole number, as 2.95 * 60 may, from
        // adding a frame.
        for (var frame = 0; frame < Math.Round(seconds * FramesPerSecond); frame++)
            _rig.PointerAt(new Vector2(300, 300), down);
    }

    // Frames until the overlay's alpha meets a condition, the pointer kept as it is; -1 when the budget runs out.
    private int FramesUntil(Func<float, bool> condition, int budget = 600)
    {
        for (var frame = 0; frame <= budget; frame++)
        {
            // Tested before a frame runs, so 0 means that the condition held already and any other
            // result is the number of frames it took.
            if (condition(_overlay.Alpha))
                return frame;
            _rig.PointerAt(_rig.Pointer.PointerPosition, _rig.Pointer.PointerDown);
        }
        return -1;
    }

    [Fact]
    public void It_starts_hidden_and_stays_hidden_while_nobody_touches_the_screen()
    {
        Assert.Equal((0f, false), (_overlay.Alpha, _gauge.BlocksPointer));

        Hold(down: false, seconds: 10);

        Assert.Equal((0f, false), (_overlay.Alpha, _gauge.BlocksPointer));
    }

    [Fact]
    public void A_tap_that_comes_and_goes_within_one_frame_brings_it_up_too()
    {
        _rig.Pointer.Tap(new Vector2(300, 300));

        // The upper bound leaves two frames beyond the six of the fade; the lower bound demands
        // that the overlay was not yet up before a frame had run.
        Assert.InRange(FramesUntil(a => a == 1), 1, 8);
        Assert.True(_gauge.BlocksPointer);
    }

    [Fact]
    public void A_tap_fades_it_in_within_a_tenth_of_a_second_and_three_seconds_later_out_again()
    {
        _rig.PointerAt(new Vector2(300, 300), down: true);
        _rig.PointerAt(new Vector2(300, 300), down: false);
        // The press and release frames have both run before this count begins, which is why the
        // checks below add 1.
        var fadeIn = FramesUntil(a => a == 1);
        var shown = FramesUntil(a => a < 1);
        var fadeOut = FramesUntil(a => a == 0);

        // Counted from the press: six frames of 1/60 s make the 0.1 s of the fade.
        Assert.Equal(6, 1 + fadeIn);
        // Released one frame after the press: the wait of 3 s runs from there, then the fade out takes 0.1 s again.
        Assert.InRange(1 + fadeIn + shown, 1 + 3 * FramesPerSecond, 3 + 3 * FramesPerSecond);
        // The count starts after the first frame in which alpha fell, so five of the six fade
        // frames may be all that is left.
        Assert.InRange(fadeOut, 5, 6);
        Assert.False(_gauge.BlocksPointer);
    }

    [Fact]
    public void Holding_the_finger_down_keeps_it_up_and_the_wait_starts_at_the_release()
    {
        // Ten seconds exceed the 3 s wait, so the overlay would be gone by now if the wait ran
        // from the press.
        Hold(down: true, seconds: 10);
        Assert.Equal((1f, true), (_overlay.Alpha, _gauge.BlocksPointer));

        Hold(down: false, seconds: 2.95);
        Assert.Equal(1f, _overlay.Alpha);
        // 3.05 s after the release the fade is about half done; the next 0.1 s carries it past its
        // end at 3.1 s.
        Hold(down: false, seconds: 0.1);
        Assert.InRange(_overlay.Alpha, 0.01f, 0.99f);
        Assert.True(_gauge.BlocksPointer, "the gauge takes the pointer while the overlay shows at all");
        Hold(down: false, seconds: 0.1);
        Assert.Equal((0f, false), (_overlay.Alpha, _gauge.BlocksPointer));
    }

    [Fact]
    public void Another_touch_while_it_fades_out_brings_it_back_from_where_it_was()
    {
        Hold(down: true, seconds: 0.2);
        Hold(down: false, seconds: 3.05);
        var fading = _overlay.Alpha;
        Assert.InRange(fading, 0.2f, 0.8f);

        _rig.PointerAt(new Vector2(300, 300), down: true);
        // One frame moves alpha by about 0.17, so the margin of 0.2 allows one more step down but
        // not a restart from 0.
        Assert.True(_overlay.Alpha > fading - 0.2f, "the fade turned round instead of starting from 0");
        Assert.True(_visibility.showsOverlay);
        Hold(down: true, seconds: 0.2);
        Assert.Equal(1f, _overlay.Alpha);
    }

    [Fact]
    public void Without_groups_it_runs_without_faults()
    {
        var bare = _rig.Engine.CreateObject("bare").AddComponent<OverlayVisibility>();
        Hold(down: true, seconds: 0.5);
        Hold(down: false, seconds: 4);

        Assert.False(bare.showsOverlay);
        Assert.DoesNotContain(_rig.Video.Log.Entries, e => e.Level != Trailcast.Platform.Logging.LogLevel.Info);
    }
}
