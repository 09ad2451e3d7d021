/*
 * Tests the scrolling label and its demo in a real UI scene, with time advanced in steps of a
 * sixtieth of a second. The constructor builds the tree that the marquee needs: a masked view, a
 * content row that grows with its text, and a scroll view over it. A test then sets the label's
 * text and steps, since the marquee notices a new text during a frame. Text that fits is centred;
 * wider text waits, scrolls beside a clone of itself, and starts over.
 */
using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;
using Trailcast.Widgets;

namespace Trailcast.Module.Tests.Widgets;

public sealed class MarqueeLabelTests
{
    private readonly UiTestScene _scene = new();
    private readonly RectElement _view;
    private readonly TextLabel _label;
    private readonly MarqueeLabel _marquee;

    public MarqueeLabelTests()
    {
        _view = _scene.Root.CreateElement("Marquee", new Vector2(300, 60));
        _view.SceneObject.AddComponent<RectMask>();
        var content = _view.SceneObject.CreateElement("Content", Vector2.Zero).Place(new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var layout = content.SceneObject.AddComponent<HorizontalLayout>();
        // Without forced expansion the label keeps its preferred width, and the fitter below makes
        // the content as wide as its children.
        layout.ChildForceExpandWidth = false;
        content.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        _label = content.SceneObject.CreateElement("Title", new Vector2(100, 60)).AddLabel("", 30, Color.White);
        // With wrapping on, a long text could break into lines instead of running past the box.
        _label.WordWrap = false;
        var scroll = _view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Vertical = false;
        _marquee = _view.SceneObject.AddComponent<MarqueeLabel>();
        _marquee.m_Label = _label;
    }

    /// <summary>
    /// How far the label's left edge has moved left of the view's: 0 at rest, growing as it
    /// scrolls.
    /// </summary>
    private float Scrolled => _view.ScreenRect.X - _label.Rect.ScreenRect.X;

    [Fact]
    public void A_text_narrower_than_the_box_is_centred_with_no_clone()
    {
        _label.Text = "Hello world!";
        _scene.Engine.Step(3);

        Assert.False(_marquee.IsScrolling);
        // The clone exists even for a short text and is merely switched off.
        Assert.False(_marquee.Clone!.SceneObject.ActiveSelf);
        var labelRect = _label.Rect.ScreenRect;
        Assert.Equal(_view.ScreenRect.Center.X, labelRect.Center.X, 1);
    }

    [Fact]
    public void A_wider_text_waits_at_the_left_scrolls_at_its_speed_and_starts_again_after_one_width_and_a_gap()
    {
        _label.Text = MarqueeDemo.SampleTexts[3];
        _scene.Engine.Step();
        var lineWidth = _label.PreferredWidth;
        Assert.True(lineWidth > 300);
        Assert.True(_marquee.IsScrolling);
        Assert.True(_marquee.Clone!.SceneObject.ActiveSelf);
        Assert.Equal(_label.Text, _marquee.Clone.Text);

        _scene.Engine.Step(66); // 1.1 s
        // After 1.1 s the label has not moved yet; the wait lasts about 1.2 s.
        Assert.Equal(0, Scrolled, 2);

        _scene.Engine.Step(6 + 60); // to 2.2 s: 1 s of scrolling at 30 units/s
        Assert.Equal(30, Scrolled, 0);

        // The gap is a third of the box's width, here 100 units.
        var gap = 300 / 3f;
        var restart = (lineWidth + gap) / 30;
        // One round covers the text's width plus the gap at 30 units per second. 60 of those steps
        // are already done, and 2 extra carry it safely past the restart.
        _scene.Engine.Step((int)(restart * 60) - 60 + 2);
        Assert.Equal(0, Scrolled, 2);
        // Half a second later it is still at 0, so the wait applies to every round and not only
        // the first.
        _scene.Engine.Step(30);
        Assert.Equal(0, Scrolled, 2);
    }

    [Fact]
    public void Changing_to_a_short_text_stops_the_scrolling_and_centres_it()
    {
        _label.Text = MarqueeDemo.SampleTexts[3];
        // 200 steps are about 3.3 s, so the text is changed in mid-scroll, with the label well
        // away from its starting place.
        _scene.Engine.Step(200);
        _label.Text = "Hi";
        _scene.Engine.Step(2);

        Assert.False(_marquee.IsScrolling);
        Assert.False(_marquee.Clone!.SceneObject.ActiveSelf);
        Assert.Equal(_view.ScreenRect.Center.X, _label.Rect.ScreenRect.Center.X, 1);
    }

    [Fact]
    public void The_demo_cycles_through_its_four_texts_and_wraps()
    {
        var demo = _view.SceneObject.AddComponent<MarqueeDemo>();
        demo.m_Label = _label;
        var shown = new List<string>();
        // Five calls for four texts, so the last one has to wrap round to the first.
        for (var i = 0; i < 5; i++)
        {
            demo.ShowNext();
            shown.Add(_label.Text);
        }

        Assert.Equal([.. MarqueeDemo.SampleTexts, MarqueeDemo.SampleTexts[0]], shown);
    }
}
