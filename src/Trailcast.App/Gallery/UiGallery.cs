/*
 * Builds a screen of sample interface elements on a new canvas. Compose makes the canvas, the
 * backdrop painted by Landscape and the title, then calls one builder per panel. Four builders
 * start from PanelAt, which gives the shared background and caption; the marquee strip lays itself
 * along the bottom edge. Positions are fixed numbers, so a panel's size, its contents and its
 * neighbours' places have to be changed together. The class keeps no state but its colours: once
 * Compose returns, the attached components and the slider's listener carry the behaviour.
 */
using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;
using Trailcast.Widgets;

namespace Trailcast.App.Gallery;

/// <summary>
/// A screen (--screen ui-gallery) that shows the interface toolkit's pieces over a stand-in
/// for the route video: panels, icons at several sizes, buttons, a slider, a scroll view, rich text
/// with each tag, CJK text, switches, a spinner and a marquee. For looking at, and for screenshots.
/// </summary>
public static class UiGallery
{
    /// <summary>
    /// Eight-digit colours end in the opacity: c8 is 200 of 255, about 78 percent, so the backdrop
    /// shows through the panel.
    /// </summary>
    private static readonly Color Panel = Color.FromHex("#0b1220c8");
    /// <summary>
    /// Hex 14 is 20 of 255, about 8 percent white, which only lightens the panel beneath a little.
    /// </summary>
    private static readonly Color Card = Color.FromHex("#ffffff14");
    private static readonly Color Text = Color.FromHex("#f4f7fa");
    /// <summary>
    /// This value, Accent and Blue are also written out inside markup strings (the title, the
    /// volume caption, the rich-text samples), where the fields cannot reach. A change of shade has
    /// to be made in both places.
    /// </summary>
    private static readonly Color Muted = Color.FromHex("#9fb0c0");
    private static readonly Color Accent = Color.FromHex("#27d3a0");
    private static readonly Color Blue = Color.FromHex("#9cd0ef");

    public static void Compose(Engine engine)
    {
        var canvas = engine.CreateCanvas("GalleryCanvas");
        var root = canvas.SceneObject;
        // Made before the title and panels that lie over it. It covers the whole canvas and is
        // only there to be looked at, so it does not catch the pointer.
        var backdrop = root.CreateStretched("Backdrop").AddImage(Color.White);
        backdrop.Texture = Landscape();
        backdrop.CatchesPointer = false;

        var title = root.CreateElement("Title", new Vector2(1200, 70)).Place(new(0, 1), new(0, 1), new(0, 1), new(60, -28), new(1200, 70));
        title.AddLabel("<b>TRAILCAST</b>  <color=#9fb0c0><size=24><cspace=3>INTERFACE TOOLKIT</cspace></size></color>", 44, Text);

        // The panels form three columns on a width of 1920: 60 to 620, 660 to 1220 and 1260 to
        // 1860, with 40 between them and 60 at the edges. The middle column holds two panels, 250
        // and 230 high with a gap of 40, which add up to the 520 of its neighbours.
        ControlsPanel(root);
        IconsPanel(root);
        RichTextPanel(root);
        ListPanel(root);
        MarqueeStrip(root);
    }

    /// <summary>
    /// Takes x and y as distances from the parent's top-left corner, with y counted downwards,
    /// hence the minus sign when placing. The caption is put inside markup as it is, so tags in it
    /// would act as tags.
    /// </summary>
    private static RectElement PanelAt(SceneObject parent, string name, float x, float y, float width, float height, string caption)
    {
        var panel = parent.CreateElement(name, new Vector2(width, height)).Place(new(0, 1), new(0, 1), new(0, 1), new(x, -y), new(width, height));
        panel.AddImage(Panel, 22);
        // Anchored to both upper corners, so the width is relative: -56 leaves 28 free on each
        // side. Many rows in the panels use the same pair of 28 and -56. The caption fills the
        // band from 18 to 54, and callers start their contents below it.
        var heading = panel.SceneObject.CreateElement("Caption", Vector2.Zero).Place(new(0, 1), new(1, 1), new(0, 1), new(28, -18), new(-56, 36));
        heading.AddLabel($"<cspace=2.5>{caption}</cspace>", 20, Muted).FontName = "lato_bold SDF";
        return panel;
    }

    private static void ControlsPanel(SceneObject root)
    {
        var panel = PanelAt(root, "ControlsPanel", 60, 120, 560, 520, "CONTROLS");
        var row = panel.SceneObject.CreateElement("IconButtons", Vector2.Zero).Place(new(0, 1), new(1, 1), new(0, 1), new(28, -70), new(-56, 88));
        // The layout only positions the buttons: with size control and forced expansion off on
        // both axes, they keep their 70 by 70. Six buttons and five gaps of 14 take 490 of the
        // row's 504.
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 14;
        layout.ControlChildWidth = layout.ControlChildHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        layout.ChildAlignment = ChildAlignment.MiddleLeft;
        foreach (var (name, color) in new[] { ("play_arrow", Accent), ("pause", Text), ("stop", Color.FromHex("#ff5d6c")), ("music_note", Text), ("volume_up", Text), ("bluetooth", Blue) })
        {
            var button = row.SceneObject.CreateElement("Button " + name, new Vector2(70, 70));
            var background = button.AddImage(Card, 35);
            button.AddButton(target: background);
            var icon = button.SceneObject.CreateStretched("Icon");
            // The icon lies over the button's background, so it must let the pointer through to
            // it.
            icon.AddIcon(name, color).CatchesPointer = false;
            // Relative to the stretched 70 by 70, this leaves an icon of 42 by 42, 14 in from each
            // side.
            icon.SizeDelta = new Vector2(-28, -28);
        }

        var start = panel.SceneObject.CreateElement("StartButton", new Vector2(240, 64)).Place(new(0, 1), new(0, 1), new(0, 1), new(28, -184), new(240, 64));
        var startBackground = start.AddImage(Accent, 32);
        start.AddButton(target: startBackground);
        start.SceneObject.CreateStretched("Caption").AddLabel("<cspace=1.6>START</cspace>", 24, Color.FromHex("#06281e"), HorizontalAlignment.Center).FontName = "lato_black SDF";

        var disabled = panel.SceneObject.CreateElement("DisabledButton", new Vector2(240, 64)).Place(new(0, 1), new(0, 1), new(0, 1), new(290, -184), new(240, 64));
        var disabledBackground = disabled.AddImage(Text, 32);
        var disabledButton = disabled.AddButton(target: disabledBackground);
        disabledButton.Interactable = false;
        disabled.SceneObject.CreateStretched("Caption").AddLabel("<cspace=1.6>DISABLED</cspace>", 24, Color.FromHex("#1b2333"), HorizontalAlignment.Center).FontName = "lato_black SDF";

        // A slider with its value.
        var sliderCaption = panel.SceneObject.CreateElement("VolumeCaption", Vector2.Zero).Place(new(0, 1), new(1, 1), new(0, 1), new(28, -272), new(-56, 30));
        // Kept for the slider's listener, which rewrites the whole text, markup included, so the
        // two strings have to stay alike.
        var valueLabel = sliderCaption.AddLabel("MASTER VOLUME  <color=#27d3a0>65</color>", 20, Text);
        var sliderRect = panel.SceneObject.CreateElement("VolumeSlider", Vector2.Zero).Place(new(0, 1), new(1, 1), new(0, 1), new(28, -316), new(-56, 36));
        var track = sliderRect.SceneObject.CreateElement("Track", Vector2.Zero).Place(new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(0, 10));
        track.AddImage(Color.FromHex("#ffffff26"), 5);
        // The fill and the handle each lie in an area stretched over the track, so both are
        // measured against the same length.
        var fillArea = track.SceneObject.CreateStretched("FillArea");
        var fill = fillArea.SceneObject.CreateStretched("Fill");
        fill.AddImage(Accent, 5).CatchesPointer = false;
        var handleArea = track.SceneObject.CreateStretched("HandleArea");
        var handle = handleArea.SceneObject.CreateElement("Handle", new Vector2(30, 30));
        handle.AddImage(Text, 15);
        var slider = sliderRect.SceneObject.AddComponent<Slider>();
        slider.FillRect = fill;
        slider.HandleRect = handle;
        slider.MaxValue = 100;
        slider.WholeNumbers = true;
        slider.TargetGraphic = handle.SceneObject.GetComponent<Image>();
        slider.OnValueChanged.AddListener(v => valueLabel.Text = $"MASTER VOLUME  <color=#27d3a0>{v:0}</color>");
        // Set last, so that 65 is taken under the maximum and whole-number mode above and a change
        // event finds its listener. The caption was written with 65 from the start, so it is right
        // even if no event comes.
        slider.Value = 65;

        // Switches and a spinner.
        for (var i = 0; i < 2; i++)
        {
            // Puts the rows 56 apart, at 378 and 434. The first switch is on and the second off,
            // to show both states.
            var line = panel.SceneObject.CreateElement("SwitchRow" + i, Vector2.Zero).Place(new(0, 1), new(1, 1), new(0, 1), new(28, -378 - i * 56), new(-56, 44));
            line.SceneObject.CreateStretched("Name").AddLabel(i == 0 ? "<cspace=0.59>Auto incline</cspace>" : "<cspace=0.59>Auto resistance</cspace>", 24, Text);
            AddSwitch(line.SceneObject, isOn: i == 0);
        }
        // The pivot is the middle, so a turn keeps the icon in its place. Its centre lies 36 below
        // the panel's top, level with the middle of the caption (18 + 36 / 2).
        var spinner = panel.SceneObject.CreateElement("Spinner", new Vector2(44, 44)).Place(new(1, 1), new(1, 1), new(0.5f, 0.5f), new(-48, -36), new(36, 36));
        spinner.AddIcon("autorenew", Blue);
        spinner.SceneObject.AddComponent<Spinner>();
    }

    /// <summary>
    /// Builds the parts by hand and assigns them to the Switch widget's fields, since nothing else
    /// here connects them.
    /// </summary>
    private static void AddSwitch(SceneObject parent, bool isOn)
    {
        var body = parent.CreateElement("Switch", new Vector2(64, 36)).Place(new(1, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), new(-32, 0), new(64, 36));
        var track = body.AddImage(Switch.DefaultTrackColor, 18);
        var thumbRect = body.SceneObject.CreateElement("Thumb", new Vector2(26, 26));
        // The thumb starts in the off colour even for a switch that is on; the state is handed
        // over in _isOn alone.
        var thumb = thumbRect.AddImage(Switch.DefaultThumbOffColor, 13);
        thumb.CatchesPointer = false;
        var button = body.AddButton(target: track);
        button.PressedColor = Color.White;
        var widget = body.SceneObject.AddComponent<Switch>();
        widget._button = button;
        widget._trackImage = track;
        widget._thumbImage = thumb;
        // On a body 64 wide, a thumb of 26 moved 14 from the centre stops 32 - 14 - 13 = 5 short
        // of the end, the same margin as the (36 - 26) / 2 = 5 above and below it. Change the
        // sizes and the offset together.
        widget._thumbOffset = 14;
        widget._isOn = isOn;
    }

    private static void IconsPanel(SceneObject root)
    {
        var panel = PanelAt(root, "IconsPanel", 660, 120, 560, 250, "ICONS AT ANY SIZE");
        // The left edge of the next icon, moved on by the icon's size plus 26: 28, 70, 120, 178,
        // 252 and 342. The last icon ends at 438, inside the panel's 560.
        var x = 28f;
        foreach (var size in new[] { 16f, 24f, 32f, 48f, 64f, 96f })
        {
            var icon = panel.SceneObject.CreateElement($"Icon{size}", new Vector2(size, size)).Place(new(0, 0), new(0, 0), new(0, 0), new(x, 40), new(size, size));
            icon.AddIcon(size >= 64 ? "directions_run" : "favorite", size >= 64 ? Accent : Color.FromHex("#ff5d6c"));
            // Ten wider than its icon, so the number fits under the smallest one, while captions
            // still stay 16 apart. It reaches up to 34, just below the icons at 40.
            var caption = panel.SceneObject.CreateElement($"IconSize{size}", Vector2.Zero).Place(new(0, 0), new(0, 0), new(0, 0), new(x, 12), new(size + 10, 22));
            caption.AddLabel($"{size:0}", 16, Muted);
            x += size + 26;
        }
    }

    private static void RichTextPanel(SceneObject root)
    {
        var panel = PanelAt(root, "RichTextPanel", 1260, 120, 600, 520, "RICH TEXT");
        // Each entry pairs markup with a base size. Size tags override the base for their own
        // span, but the row's height follows the base: the second entry draws 29 and 10 in a row
        // made for 36.
        var lines = new[]
        {
            ("<cspace=2.5>DISTANCE</cspace>", 18f),
            ("<cspace=0.79><size=29>12.48 </size></cspace><font=\"lato_regular SDF\"><cspace=2><size=10>KM</size></cspace></font>", 36f),
            ("Plain, <b>bold</b>, <i>italic</i> and <size=40>large</size> text", 26f),
            ("<color=#27d3a0ff>Target band</color> <color=#ff5d6c80>half-transparent</color> <color=#9cd0ef>blue</color>", 26f),
            ("<font=\"lato_light SDF\">Lato Light</font> · <font=\"lato_black SDF\">Lato Black</font>", 26f),
            ("心率 每分钟卡路里 速度 距离 · 心拍数 · 심박수", 26f),
            ("A long caption that does not fit its box ends in an ellipsis instead of running past it", 24f),
        };
        // Distance from the panel's top, moved on by one and a half times the text size plus 10.
        // The entries start at 66, 103, 167, 216, 265, 314 and 363.
        var y = 66f;
        foreach (var (text, size) in lines)
        {
            var height = size * 1.5f;
            var line = panel.SceneObject.CreateElement("Line", Vector2.Zero).Place(new(0, 1), new(1, 1), new(0, 1), new(28, -y), new(-56, height));
            var label = line.AddLabel(text, size, Text);
            // Without wrapping, a text that is too long stays on one line and gets the ellipsis,
            // which the last entry is there to show.
            label.WordWrap = false;
            label.Overflow = TextOverflow.Ellipsis;
            y += height + 10;
        }
        // y has reached 409 here, so this box ends at 505 of the panel's 520. One more entry of
        // size 26 would add 49 and push it out.
        var wrapped = panel.SceneObject.CreateElement("Wrapped", Vector2.Zero).Place(new(0, 1), new(1, 1), new(0, 1), new(28, -y), new(-56, 96));
        wrapped.AddLabel("Wrapped text breaks at spaces and keeps to its box, centred line by line, with a second line.", 22, Muted, HorizontalAlignment.Center, VerticalAlignment.Top);
    }

    private static void ListPanel(SceneObject root)
    {
        var panel = PanelAt(root, "ListPanel", 660, 410, 560, 230, "SCROLL VIEW");
        // Leaves a view of 480 by 150 in the 560 by 230 panel, from 28 to 508 across. The
        // scrollbar stands beside it from 528 to 536, with the same top and height.
        var view = panel.SceneObject.CreateElement("ScrollView", Vector2.Zero).Place(new(0, 0), new(1, 1), new(0, 1), new(28, -60), new(-80, -80));
        view.AddImage(Color.FromHex("#00000030"), 10);
        view.SceneObject.AddComponent<RectMask>();
        var content = view.SceneObject.CreateElement("Content", Vector2.Zero).Place(new(0, 1), new(1, 1), new(0.5f, 1), Vector2.Zero, new(0, 0));
        var layout = content.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = 6;
        layout.Padding = Padding.All(8);
        layout.ChildForceExpandHeight = false;
        // The content starts with no height and takes it from the layout: seven rows of 44, six
        // gaps of 6 and twice the padding of 8 make 360, against a view of 150, so there is
        // something to scroll.
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var devices = new[] { "Heart rate strap", "Headphones", "Cadence sensor", "Chest strap 2", "Speaker", "Watch", "Earbuds" };
        foreach (var device in devices)
        {
            var item = content.SceneObject.CreateElement(device, new Vector2(0, 44));
            // Tells the layout the row's height, on which the fitted total rests.
            item.SceneObject.AddComponent<LayoutElement>().PreferredHeight = 44;
            item.AddImage(Card, 8);
            // Contains minds the case, so "Ear" matches Earbuds but not the "ear" in Heart rate
            // strap. Headphones and Earbuds get the headset, the other devices the heart.
            item.SceneObject.CreateElement("Icon", new Vector2(28, 28)).Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(12, 0), new(28, 28)).AddIcon(device.Contains("Head") || device.Contains("Ear") ? "headset" : "favorite", Blue).CatchesPointer = false;
            item.SceneObject.CreateElement("Name", Vector2.Zero).Place(new(0, 0), new(1, 1), new(0, 0.5f), new(52, 0), new(-60, 0)).AddLabel(device, 20, Text).CatchesPointer = false;
        }
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Horizontal = false;
        var bar = panel.SceneObject.CreateElement("Scrollbar", Vector2.Zero).Place(new(1, 0), new(1, 1), new(1, 1), new(-24, -60), new(8, -80));
        bar.AddImage(Color.FromHex("#ffffff1a"), 4);
        var handle = bar.SceneObject.CreateStretched("Handle");
        handle.AddImage(Blue, 4);
        var scrollbar = bar.SceneObject.AddComponent<Scrollbar>();
        scrollbar.HandleRect = handle;
        scroll.VerticalScrollbar = scrollbar;
    }

    private static void MarqueeStrip(SceneObject root)
    {
        var strip = root.CreateElement("NowPlaying", Vector2.Zero).Place(new(0, 0), new(1, 0), new(0.5f, 0), new(0, 60), new(-120, 120));
        strip.AddImage(Panel, 22);
        var icon = strip.SceneObject.CreateElement("Radio", new Vector2(56, 56)).Place(new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(32, 0), new(56, 56));
        icon.AddIcon("radio", Accent);
        // Starts at 110, clear of the icon that ends at 88, and stops 350 short of the right edge,
        // where the button and its margin take 332.
        var view = strip.SceneObject.CreateElement("Marquee", Vector2.Zero).Place(new(0, 0), new(1, 1), new(0, 0.5f), new(110, 0), new(-460, -40));
        view.SceneObject.AddComponent<RectMask>();
        var content = view.SceneObject.CreateElement("Content", Vector2.Zero).Place(new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, new(0, 0));
        var layout = content.SceneObject.AddComponent<HorizontalLayout>();
        layout.ChildForceExpandWidth = false;
        // The content starts with no width and takes the label's preferred width, which is what
        // can make it longer than the masked view.
        content.SceneObject.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        var labelRect = content.SceneObject.CreateElement("Title", new Vector2(100, 80));
        var label = labelRect.AddLabel("Now playing: Morning Trail Radio — Alpine Lakes, a long scenic mix that scrolls when it does not fit", 34, Text);
        // The text must stay on one line, or it would wrap instead of growing wider than the view.
        label.WordWrap = false;
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Vertical = false;
        var marquee = view.SceneObject.AddComponent<MarqueeLabel>();
        // MarqueeDemo below is given this same label, so both components work on one text.
        marquee.m_Label = label;

        var next = strip.SceneObject.CreateElement("NextText", new Vector2(300, 64)).Place(new(1, 0.5f), new(1, 0.5f), new(1, 0.5f), new(-32, 0), new(300, 64));
        var nextBackground = next.AddImage(Card, 32);
        var button = next.AddButton(target: nextBackground);
        next.SceneObject.CreateStretched("Caption").AddLabel("<cspace=1.2>NEXT SAMPLE</cspace>", 22, Text, HorizontalAlignment.Center).FontName = "lato_bold SDF";
        var demo = strip.SceneObject.AddComponent<MarqueeDemo>();
        demo.m_Label = label;
        demo.m_Button = button;
    }

    // A soft sky-to-hills gradient standing in for the route video.
    private static UiTexture Landscape()
    {
        const int width = 960, height = 540;
        // Four bytes per pixel in the order red, green, blue, opacity, row after row.
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                // Runs from 0 in the first row to 539/540 in the last. Small values get the sky,
                // so the first row is the top of the picture.
                var t = y / (float)height;
                // The height of the skyline in this column: a broad wave with a finer one on it.
                // It stays within 0.62 ± 0.12, that is 0.50 to 0.74, so neither division below can
                // meet a zero.
                var hill = 0.62f + 0.08f * MathF.Sin(x / 82f) + 0.04f * MathF.Sin(x / 26f + 1);
                // Each side of the skyline runs through its own gradient from 0 to 1. At x = 0 the
                // skyline is about 0.654: row 270 has t = 0.5 and lies about 0.76 down the sky,
                // row 432 has t = 0.8 and lies about 0.42 down the hills.
                Color color = t < hill
                    ? Color.Lerp(Color.FromHex("#5b8fc7"), Color.FromHex("#c9dcec"), t / hill)
                    : Color.Lerp(Color.FromHex("#4f7a3c"), Color.FromHex("#2c4424"), (t - hill) / (1 - hill));
                // The pixel at x = 2, y = 1 starts at byte (960 + 2) * 4 = 3848.
                var i = (y * width + x) * 4;
                pixels[i] = color.R;
                pixels[i + 1] = color.G;
                pixels[i + 2] = color.B;
                pixels[i + 3] = 255;
            }
        }
        return new UiTexture(width, height, pixels);
    }
}
