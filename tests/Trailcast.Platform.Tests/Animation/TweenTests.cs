/*
 * Drives tweens through an engine whose clock moves 1/64 s per step, so a duration turns into a
 * whole number of frames and values can be checked at known points. Tweens animate the _value
 * field through a getter and a setter, or the properties of UI elements. The static Tweens methods
 * are handed no engine, yet their tweens advance with _engine.Step, so the fixture is built before
 * any tween is made.
 */
using System.Numerics;
using Trailcast.Platform.Animation;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Animation;

public sealed class TweenTests : IDisposable
{
    // Frames of exactly 1/64 s, so that times add up without rounding.
    private readonly EngineFixture _fixture = new(frameSeconds: 1.0 / 64);
    private readonly Engine _engine;
    /// <summary>
    /// The animated target; it is 0 at the start of each test case, because xUnit makes a new
    /// instance for it.
    /// </summary>
    private float _value;

    public TweenTests() => _engine = _fixture.Engine;

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// 0.25 s is 16 frames: after 8 the linear value is 10 * 8 / 16 = 5, and frame 16 both writes
    /// exactly 10 and calls the completion.
    /// </summary>
    [Fact]
    public void A_tween_starts_in_the_frame_after_it_is_made_and_ends_exactly_on_its_value_after_its_duration()
    {
        var completed = -1;
        Tweens.To(() => _value, v => _value = v, 10, 0.25f).SetEase(Ease.Linear).OnComplete(() => completed = _engine.Time.FrameCount);
        _engine.Step(8);
        Assert.Equal(5, _value, 4);
        _engine.Step(8);

        Assert.Equal(10, _value);
        Assert.Equal(16, completed);
        Assert.Equal(0, _engine.Tweens.ActiveCount);

        // Made during a frame, it starts in the next one.
        var startedIn = -1;
        // The setter notes the frame of its first call. Maker makes the tween inside its update,
        // so a first write in that same frame would break the rule tested here.
        var owner = _engine.CreateObject("Owner").AddComponent(new Maker { Make = () => Tweens.To(() => _value, v => { _value = v; if (startedIn < 0) startedIn = _engine.Time.FrameCount; }, 0, 0.25f) });
        _engine.Step(3);
        Assert.Equal(owner.MadeIn + 1, startedIn);
    }

    /// <summary>
    /// Sixteen steps are half of 0.5 s. At t = 0.5, OutQuad gives 1 - 0.5 * 0.5 = 0.75, InQuad
    /// gives 0.5 * 0.5 = 0.25, and the other two give 0.5.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    public void Easings_shape_the_progress_half_way(Ease ease, float expected)
    {
        var tween = Tweens.To(() => _value, v => _value = v, 1, 0.5f);
        // OutQuad is left unset, so that case runs on the default easing.
        if (ease != Ease.OutQuad)
            tween.SetEase(ease);
        _engine.Step(16);

        Assert.Equal(expected, _value, 4);
    }

    [Fact]
    public void The_default_easing_is_out_quad_and_the_start_value_is_taken_when_the_tween_starts()
    {
        var tween = Tweens.To(() => _value, v => _value = v, 4, 1);
        // Changed after the tween is made but before its first frame. Half way the value is 2 + 2
        // * 0.75 = 3.5; a start value read at creation would give 4 * 0.75 = 3.
        _value = 2;
        _engine.Step(32);

        Assert.Equal(Ease.OutQuad, tween.Ease);
        Assert.Equal(2 + 2 * 0.75f, _value, 4);
    }

    /// <summary>
    /// In frames, the steps take 8, 4, 0 and 8: the callback takes no time, so it runs in frame 12
    /// and the second tween ends in frame 20, just before the sequence reports itself done. The
    /// total is 20 / 64 = 0.3125 s.
    /// </summary>
    [Fact]
    public void A_sequence_runs_its_steps_one_after_another_and_carries_time_over()
    {
        var journal = new List<string>();
        var sequence = Tweens.Sequence()
            .Append(Tweens.To(() => _value, v => _value = v, 1, 0.125f).OnComplete(() => journal.Add($"a {_engine.Time.FrameCount}")))
            .AppendInterval(0.0625f)
            .AppendCallback(() => journal.Add($"call {_engine.Time.FrameCount}"))
            .Append(Tweens.To(() => _value, v => _value = v, -1, 0.125f).OnComplete(() => journal.Add($"b {_engine.Time.FrameCount}")));
        sequence.OnComplete(() => journal.Add($"done {_engine.Time.FrameCount}"));

        _engine.Step(20);

        Assert.Equal(["a 8", "call 12", "b 20", "done 20"], journal);
        Assert.Equal(-1, _value);
        Assert.Equal(0.3125f, sequence.TotalDuration);
    }

    [Fact]
    public void A_killed_tween_stops_where_it_is_and_a_completed_kill_jumps_to_the_end()
    {
        var completed = 0;
        var tween = Tweens.To(() => _value, v => _value = v, 8, 1).SetEase(Ease.Linear).OnComplete(() => completed++);
        // A quarter of the duration: 8 * 16 / 64 = 2, the value that must still stand after 64
        // more frames.
        _engine.Step(16);
        tween.Kill();
        _engine.Step(64);
        Assert.Equal(2, _value, 4);
        Assert.Equal(0, completed);

        var other = Tweens.To(() => _value, v => _value = v, 8, 1);
        other.Kill(complete: true);
        Assert.Equal(8, _value);
        // The counter is still 0 and the second tween has no callback, so the sum is 1 just when
        // that tween counts as complete.
        Assert.Equal(1, completed + (other.IsComplete ? 1 : 0));
    }

    [Fact]
    public void Element_tweens_fade_colour_and_move_and_stop_when_their_element_is_destroyed()
    {
        var canvas = _engine.CreateCanvas("Canvas");
        var rect = canvas.SceneObject.CreateElement("Box", new Vector2(10, 10));
        var image = rect.AddImage(Color.Black);
        var group = rect.SceneObject.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.FadeTo(1, 0.25f);
        image.ColorTo(Color.White, 0.25f).SetEase(Ease.Linear);
        rect.MoveTo(new Vector2(100, 0), 0.5f);
        // After 0.25 s the fade and the colour are finished, while the move is only half way
        // through its time and still active when the element is destroyed.
        _engine.Step(16);

        Assert.Equal(1, group.Alpha);
        Assert.Equal(Color.White, image.Color);
        Assert.InRange(rect.AnchoredPosition.X, 50, 100);
        var x = rect.AnchoredPosition.X;
        rect.SceneObject.Destroy();
        // Twice the 16 frames the move had left, so a tween that survived its element would show
        // up.
        _engine.Step(32);
        Assert.Equal(x, rect.AnchoredPosition.X);
        Assert.Equal(0, _engine.Tweens.ActiveCount);
    }

    private sealed class Maker : Component
    {
        public Func<Tween> Make = null!;
        public int MadeIn = -1;

        protected override void OnUpdate()
        {
            // Makes one tween only, in the first update; -1 stands for not made yet.
            if (MadeIn >= 0)
                return;
            MadeIn = Time.FrameCount;
            Make();
        }
    }
}
