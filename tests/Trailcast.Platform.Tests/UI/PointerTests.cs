/*
 * Drives the pointer through scripted input and checks which elements hear of it, in what order
 * and with what values. The fixture shares one scene and one journal: handlers append a line as
 * they run, and a test compares the whole list, so a missing, extra or misplaced event fails it.
 * xUnit builds a new instance for each test case, so the journal starts empty. PointerAt and Tap
 * on the scene take effect before they return, while calls on ScriptedInput wait for the next
 * Engine.Step.
 */
using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.UI;

public sealed class PointerTests
{
    private readonly UiTestScene _scene = new();
    private readonly List<string> _journal = [];

    /// <summary>
    /// Takes down, up and click but no drag, and writes to the test's own list, so its entries keep
    /// their order among those of other handlers.
    /// </summary>
    private sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
    {
        /// <summary>
        /// Has to be set in the initializer, before any pointer event, because the handlers use it
        /// without a null check.
        /// </summary>
        public List<string> Journal = null!;
        public void OnPointerDown(PointerEventData e) => Journal.Add($"down {Name}");
        public void OnPointerUp(PointerEventData e) => Journal.Add($"up {Name}");
        public void OnPointerClick(PointerEventData e) => Journal.Add($"click {Name}");
    }

    /// <summary>
    /// Builds a button whose image is both what it shows and the target handed to AddButton. A
    /// click writes "clicked" and the name to the journal, so the entries of several buttons can be
    /// told apart.
    /// </summary>
    private (RectElement Rect, Button Button) MakeButton(string name, Vector2 position)
    {
        var rect = _scene.Root.CreateElement(name, new Vector2(200, 100), position);
        var image = rect.AddImage(Color.White);
        var button = rect.AddButton(() => _journal.Add($"clicked {name}"), image);
        return (rect, button);
    }

    [Fact]
    public void A_press_and_release_over_a_button_clicks_it_once()
    {
        var (rect, _) = MakeButton("Play", Vector2.Zero);
        _scene.Engine.Step();

        _scene.Tap(UiTestScene.CenterOf(rect));
        // The extra frames give a click that repeats or comes late the time to show up in the
        // journal.
        _scene.Engine.Step(3);

        Assert.Equal(["clicked Play"], _journal);
    }

    [Fact]
    public void A_press_and_release_within_one_frame_click_where_they_happened()
    {
        var (play, _) = MakeButton("Play", Vector2.Zero);
        var (stop, _) = MakeButton("Stop", new Vector2(400, 0));
        _scene.Engine.Step();

        // Both taps are queued before a frame runs, and the pointer is then moved away from both
        // buttons. Code that looked only at the pointer's position at the time of the frame would
        // click neither, so each press and release has to carry its own position and keep its
        // order.
        _scene.Backend.ScriptedInput.Tap(UiTestScene.CenterOf(play));
        _scene.Backend.ScriptedInput.Tap(UiTestScene.CenterOf(stop));
        _scene.Backend.ScriptedInput.PointerPosition = new Vector2(1900, 1000);
        _scene.Engine.Step();

        Assert.Equal(["clicked Play", "clicked Stop"], _journal);
    }

    [Fact]
    public void A_press_that_slides_off_still_gets_its_up_and_no_click()
    {
        var rect = _scene.Root.CreateElement("Pad", new Vector2(200, 100));
        rect.AddImage(Color.White);
        rect.SceneObject.AddComponent(new Recorder { Journal = _journal });
        _scene.Engine.Step();

        _scene.PointerAt(UiTestScene.CenterOf(rect), down: true);
        // Leaves the pad with the button still held. The pad took the press, so the later up goes
        // to it although the pointer is elsewhere, while a click would need the release to be over
        // it too.
        _scene.PointerAt(new Vector2(10, 10), down: true);
        _scene.PointerAt(new Vector2(10, 10), down: false);

        Assert.Equal(["down Pad", "up Pad"], _journal);
    }

    [Fact]
    public void Events_bubble_from_the_hit_element_to_the_first_ancestor_that_takes_them()
    {
        var card = _scene.Root.CreateElement("Card", new Vector2(300, 300));
        // The card has the handlers but no image, and the label has an image but no handlers. The
        // hit therefore falls on the label and has to climb one level, and the journal names the
        // card.
        card.SceneObject.AddComponent(new Recorder { Journal = _journal });
        var label = card.SceneObject.CreateElement("Label", new Vector2(100, 40));
        label.AddImage(Color.White);
        _scene.Engine.Step();

        _scene.Tap(UiTestScene.CenterOf(label));

        Assert.Equal(["down Card", "up Card", "click Card"], _journal);
    }

    [Fact]
    public void A_button_under_a_group_that_is_not_interactable_does_not_click_and_shows_disabled()
    {
        var holder = _scene.Root.CreateStretched("Modal");
        var group = holder.SceneObject.AddComponent<CanvasGroup>();
        // The flag sits on the parent, so the button has to look up through its ancestors and not
        // just at its own state.
        group.Interactable = false;
        var rect = holder.SceneObject.CreateElement("Ok", new Vector2(200, 100));
        var image = rect.AddImage(Color.White);
        var button = rect.AddButton(() => _journal.Add("clicked"), image);
        _scene.Engine.Step();

        _scene.Tap(UiTestScene.CenterOf(rect));
        _scene.Engine.Step();

        Assert.Empty(_journal);
        // The disabled look reaches the image as a state tint, and the frame run after the tap
        // gives the button the chance to apply it.
        Assert.Equal(button.DisabledColor, image.StateTint);
        // Set with no frame between it and the tap: the press has to go by the group's present
        // state, not by one remembered from the last frame.
        group.Interactable = true;
        _scene.Tap(UiTestScene.CenterOf(rect));
        Assert.Equal(["clicked"], _journal);
    }

    [Fact]
    public void Dragging_a_scroll_view_from_a_button_moves_the_content_and_cancels_the_click()
    {
        var view = _scene.Root.CreateElement("View", new Vector2(400, 300));
        view.AddImage(Color.Black);
        view.SceneObject.AddComponent<RectMask>();
        // Hangs from the view's top edge with its pivot there, so a growing AnchoredPosition.Y
        // moves the content up. With 900 px of content in a 300 px view it can travel 600 px.
        var content = view.SceneObject.CreateElement("Content", new Vector2(400, 900)).Place(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 900));
        var item = content.SceneObject.CreateElement("Item", new Vector2(200, 100)).Place(new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(0, -20), new(200, 100));
        var image = item.AddImage(Color.White);
        item.AddButton(() => _journal.Add("clicked"), image);
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Horizontal = false;
        _scene.Engine.Step();
        // One is the top of the content and zero the bottom, the reverse of the direction in which
        // AnchoredPosition.Y grows.
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        var start = UiTestScene.CenterOf(item);
        _scene.PointerAt(start, down: true);
        // Ten moves of 20 px, each in a frame of its own, give the scroll view a path to follow
        // and a speed to glide with. Window y points down, so subtracting moves the pointer up.
        for (var i = 1; i <= 10; i++)
            _scene.PointerAt(start - new Vector2(0, 20 * i), down: true);
        // The drag counts from where it began (past the threshold, 20 px up), so the content follows 180 of the 200 px.
        Assert.Equal(180, content.AnchoredPosition.Y, 1);
        _scene.PointerAt(start - new Vector2(0, 200), down: false);

        // The press began on the button, but the drag went to the scroll view above it, and that
        // takes the click away.
        Assert.Empty(_journal);
        var released = content.AnchoredPosition.Y;
        _scene.Engine.Step(10);
        Assert.True(content.AnchoredPosition.Y > released, "The content glides on after release.");
        _scene.Engine.Step(600);
        // An exact comparison: the glide has to come to a full stop within these frames, not
        // merely fade to a tiny speed.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        // The upper bound is the content's travel, 900 - 300 = 600, so the glide may not leave the
        // content past its end.
        Assert.InRange(content.AnchoredPosition.Y, released, 600);
    }

    [Fact]
    public void The_wheel_scrolls_the_view_under_the_pointer_within_its_bounds()
    {
        var view = _scene.Root.CreateElement("View", new Vector2(400, 300));
        view.AddImage(Color.Black);
        var content = view.SceneObject.CreateElement("Content", Vector2.Zero).Place(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 500));
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.ScrollSensitivity = 40;
        // The wheel has no target of its own, so the pointer has to rest on the view before the
        // first scroll.
        _scene.Backend.ScriptedInput.PointerPosition = UiTestScene.CenterOf(view);
        _scene.Engine.Step();

        _scene.Backend.ScriptedInput.Scroll(-2);
        _scene.Engine.Step();
        // Two notches down at a sensitivity of 40 move the content 2 * 40 = 80 px up.
        Assert.Equal(80, content.AnchoredPosition.Y, 3);

        _scene.Backend.ScriptedInput.Scroll(-10);
        _scene.Engine.Step();
        // Ten more notches would reach 80 + 400 = 480, but 500 px of content in a 300 px view
        // leaves 200 px of travel, so the position stops there and the normalized one reads zero.
        Assert.Equal(200, content.AnchoredPosition.Y, 3);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void A_slider_follows_a_drag_and_reports_its_begin_end_and_values()
    {
        var rect = _scene.Root.CreateElement("Slider", new Vector2(1000, 40));
        rect.AddImage(Color.White);
        var fill = rect.SceneObject.CreateStretched("Fill");
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        // The listeners read the value as they run, so the journal also records what the slider
        // held at that moment.
        slider.OnDragBegin.AddListener(() => _journal.Add($"begin {slider.Value}"));
        slider.OnDragEnd.AddListener(() => _journal.Add($"end {slider.Value}"));
        slider.OnClick.AddListener(() => _journal.Add($"click {slider.Value}"));
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);
        _scene.Engine.Step();
        var left = rect.ScreenRect.X;
        var y = rect.ScreenRect.Center.Y;

        // The slider is 1000 px wide for 0 to 100, so 10 px make one unit: the press gives 20, the
        // move to 500 px gives 50, and 1500 px lies beyond the end and is held at 100.
        _scene.PointerAt(new Vector2(left + 200, y), down: true);
        _scene.PointerAt(new Vector2(left + 500, y), down: true);
        _scene.PointerAt(new Vector2(left + 1500, y), down: true);
        _scene.PointerAt(new Vector2(left + 1500, y), down: false);

        // The begin entry shows 20, not 50: the drag is announced before its first move changes
        // the value. A press that became a drag ends without a click.
        Assert.Equal(["begin 20", "end 100"], _journal);
        Assert.Equal([20f, 50f, 100f], values);
        Assert.Equal(1, fill.AnchorMax.X, 3);
        // Moves the fill to 30 / 100 = 0.3 as a normal change would, but leaves the list of
        // reported values at three.
        slider.SetValueWithoutNotify(30);
        Assert.Equal(3, values.Count);
        Assert.Equal(0.3f, fill.AnchorMax.X, 3);
    }

    [Fact]
    public void A_tap_on_a_slider_sets_the_value_and_clicks_without_a_drag()
    {
        var rect = _scene.Root.CreateElement("Slider", new Vector2(1000, 40));
        rect.AddImage(Color.White);
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.OnDragBegin.AddListener(() => _journal.Add("begin"));
        slider.OnDragEnd.AddListener(() => _journal.Add("end"));
        slider.OnClick.AddListener(() => _journal.Add($"click {slider.Value:0.0}"));
        _scene.Engine.Step();
        // A quarter of the way along gives the value 0.25, which the one-digit format in the
        // listener rounds to 0.3.
        var at = new Vector2(rect.ScreenRect.X + 0.25f * rect.ScreenRect.Width, rect.ScreenRect.Center.Y);

        _scene.PointerAt(at, down: true);
        _scene.PointerAt(at, down: false);
        // The second tap lands on the slider at another place, so had it been taken, a second
        // click would stand in the journal.
        slider.Interactable = false;
        _scene.PointerAt(at + new Vector2(300, 0), down: true);
        _scene.PointerAt(at + new Vector2(300, 0), down: false);

        Assert.Equal(["click 0.3"], _journal);
    }

    [Fact]
    public void A_drag_released_between_frames_far_from_its_last_step_takes_the_release_point_before_it_ends()
    {
        var rect = _scene.Root.CreateElement("Slider", new Vector2(1000, 40));
        rect.AddImage(Color.White);
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        slider.OnValueChanged.AddListener(v => _journal.Add($"value {v}"));
        slider.OnRelease.AddListener(() => _journal.Add($"release {slider.Value}"));
        slider.OnDragEnd.AddListener(() => _journal.Add($"end {slider.Value}"));
        _scene.Engine.Step();
        var left = rect.ScreenRect.X;
        var y = rect.ScreenRect.Center.Y;

        _scene.PointerAt(new Vector2(left + 200, y), down: true);
        _scene.PointerAt(new Vector2(left + 300, y), down: true);
        // No frame has seen the pointer held at 850, only released there. The slider has to take
        // 85 from the release itself, and do so before the release and end listeners read the
        // value.
        _scene.PointerAt(new Vector2(left + 850, y), down: false);

        Assert.Equal(["value 20", "value 30", "value 85", "release 85", "end 85"], _journal);
    }

    [Theory]
    // Released on the slider, and released a few pixels off its end (too little for a drag): the release comes either way.
    [InlineData(0, "release click")]
    [InlineData(8, "release")]
    public void A_press_on_a_slider_ends_with_a_release_wherever_it_lifts(float pastEnd, string expected)
    {
        var rect = _scene.Root.CreateElement("Slider", new Vector2(1000, 40));
        rect.AddImage(Color.White);
        var slider = rect.SceneObject.AddComponent<Slider>();
        slider.OnRelease.AddListener(() => _journal.Add("release"));
        slider.OnClick.AddListener(() => _journal.Add("click"));
        slider.OnDragEnd.AddListener(() => _journal.Add("end"));
        _scene.Engine.Step();
        var end = new Vector2(rect.ScreenRect.Right - 2, rect.ScreenRect.Center.Y);

        _scene.PointerAt(end, down: true);
        _scene.PointerAt(end + new Vector2(pastEnd, 0), down: false);

        // Splitting the expected text gives a list, which also pins that the release comes before
        // the click.
        Assert.Equal(expected.Split(' '), _journal);
    }

    [Theory]
    [InlineData("outside", new[] { "outside" })]
    [InlineData("inside", new[] { "clicked Switch" })]
    [InlineData("card above", new[] { "clicked OK" })]
    public void A_press_outside_an_open_dialog_goes_to_the_dialog_alone(string where, string[] expected)
    {
        var (beneath, _) = MakeButton("Beneath", new Vector2(-500, 0));
        var dialog = _scene.Engine.CreateCanvas("DialogLayer", sortOrder: 10).SceneObject.CreateElement("Dialog", new Vector2(300, 300), new Vector2(300, 0));
        dialog.AddImage(Color.White);
        var inside = dialog.SceneObject.CreateElement("Switch", new Vector2(100, 40));
        inside.AddButton(() => _journal.Add("clicked Switch"), inside.AddImage(Color.Black));
        dialog.SceneObject.AddComponent<PressOutsideCatcher>().OnPressOutside.AddListener(_ => _journal.Add("outside"));
        var card = _scene.Engine.CreateCanvas("CardLayer", sortOrder: 20).SceneObject.CreateElement("OK", new Vector2(120, 60), new Vector2(-500, 300));
        card.AddButton(() => _journal.Add("clicked OK"), card.AddImage(Color.White));
        _scene.Engine.Step();

        // Anything other than the first two names means the card, which stands outside the
        // dialog's rectangle but on a higher canvas.
        var target = where switch { "outside" => beneath, "inside" => inside, _ => card };
        _scene.Tap(UiTestScene.CenterOf(target));
        _scene.Engine.Step(2);

        // In the outside case the list holds no "clicked Beneath", so the press was consumed and
        // not just reported.
        Assert.Equal(expected, _journal);
    }
}
