using System.Numerics;
using Trailcast.Overlay;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;
using Trailcast.Widgets;
using static Trailcast.Screen.DrawerStyle;
using static Trailcast.Screen.OverlayStyle;

namespace Trailcast.Screen;

/// <summary>
/// The radio player's panel, wired as its design-time scene is: a navy card named after its
/// component ("RadioPlayer") at the right, under the overlay's side buttons, so that it stays clear
/// of the controls in the middle and of the route strip at the top at any shape of window. From the
/// top: the station between the previous and next station buttons, the song and the artist (each
/// scrolling in a marquee when too long for the card), the progress bar with the elapsed and total
/// times, and the controls: dislike, play/pause (a spinner in its place while loading), skip and like.
/// Every button is at least 96 units across, a finger's width on the smallest screen.
/// </summary>
internal static class RadioPlayerPanel
{
    public const float Width = 540;
    public const float Height = 440;
    private const float Padding = 32;
    private const float StationButtonDiameter = 96;
    private const float ActionDiameter = 96;
    private const float PlayPauseDiameter = 112;

    /// <param name="rightMargin">From the canvas's right edge to the card's.</param>
    /// <param name="topMargin">From the canvas's top edge to the card's.</param>
    public static RadioPlayer Compose(SceneObject parent, WorkoutAssets assets, float rightMargin, float topMargin)
    {
        var panel = parent.CreateElement(nameof(RadioPlayer), new Vector2(Width, Height))
            .Place(new(1, 1), new(1, 1), new(1, 1), new(-rightMargin, -topMargin), new(Width, Height));
        // The card takes every tap on it, so a tap between its buttons does not reach the overlay (which would close it).
        panel.AddImage(Hairline, 34);
        var face = panel.SceneObject.CreateStretched("face");
        face.SizeDelta = new Vector2(-4, -4);
        Decoration(face.AddImage(Card, 32));

        // Rows from the card's top edge down, at their centres.
        var stationY = Row(Padding + StationButtonDiameter / 2);
        var songY = Row(Padding + StationButtonDiameter + 8 + 26);
        var artistY = Row(Padding + StationButtonDiameter + 8 + 52 + 4 + 18);
        var barY = Row(Padding + StationButtonDiameter + 8 + 52 + 4 + 36 + 16 + 4);
        var timesY = barY - 4 - 4 - 15;
        var controlsY = -Height / 2 + Padding + PlayPauseDiameter / 2;

        // Station row.
        var innerWidth = Width - 2 * Padding;
        var prev = RoundButton(panel.SceneObject, "prevStationButton", StationButtonDiameter, new Vector2(-innerWidth / 2 + StationButtonDiameter / 2, stationY), Color.White.WithAlpha(0.08f), "chevron_left", Text, 0.5f);
        var next = RoundButton(panel.SceneObject, "nextStationButton", StationButtonDiameter, new Vector2(innerWidth / 2 - StationButtonDiameter / 2, stationY), Color.White.WithAlpha(0.08f), "chevron_right", Text, 0.5f);
        var stationRect = panel.SceneObject.CreateElement("stationLabel", new Vector2(innerWidth - 2 * StationButtonDiameter - 16, 44), new Vector2(0, stationY));
        var station = Label(stationRect, Black, 22, Accent);
        station.WordWrap = false;
        station.Overflow = TextOverflow.Ellipsis;

        // Track texts.
        var song = Marquee(panel.SceneObject, "songLabel", innerWidth, 52, songY, Bold, 36, Text);
        var artist = Marquee(panel.SceneObject, "artistLabel", innerWidth, 36, artistY, Regular, 25, SecondaryText);

        // Progress.
        var barRect = panel.SceneObject.CreateElement("progressBar", new Vector2(innerWidth, 8), new Vector2(0, barY));
        var progress = ProgressBar(barRect);
        var elapsed = TimeLabel(panel.SceneObject, "elapsedLabel", timesY, HorizontalAlignment.Left);
        var duration = TimeLabel(panel.SceneObject, "durationLabel", timesY, HorizontalAlignment.Right);

        // Controls: spread over the card's inner width, play/pause second.
        var gap = (innerWidth - 3 * ActionDiameter - PlayPauseDiameter) / 3;
        var dislikeX = -innerWidth / 2 + ActionDiameter / 2;
        var playPauseX = dislikeX + ActionDiameter / 2 + gap + PlayPauseDiameter / 2;
        var skipX = playPauseX + PlayPauseDiameter / 2 + gap + ActionDiameter / 2;
        var likeX = skipX + ActionDiameter + gap;
        var dislike = ActionButton(panel.SceneObject, "dislikeButton", new Vector2(dislikeX, controlsY), "thumb_down_off_alt", out var dislikeIcon);
        var skip = ActionButton(panel.SceneObject, "skipButton", new Vector2(skipX, controlsY), "skip_next", out _);
        var like = ActionButton(panel.SceneObject, "likeButton", new Vector2(likeX, controlsY), "thumb_up_off_alt", out var likeIcon);
        var playPause = RoundButton(panel.SceneObject, "playPauseButton", PlayPauseDiameter, new Vector2(playPauseX, controlsY), Accent, "play_arrow", Navy, 0.6f);
        var playPauseIcon = playPause.SceneObject.FindChild("Icon")!.GetComponent<Icon>()!;
        var spinnerRect = panel.SceneObject.CreateElement("m_LoadingSpinner", new Vector2(64), new Vector2(playPauseX, controlsY));
        var spinner = SpinnerIcon(panel.SceneObject, "m_LoadingSpinner", spinnerRect, 64, Accent);

        // Hidden until the music button shows it.
        panel.SceneObject.SetActive(false);
        return panel.SceneObject.AddComponent(new RadioPlayer
        {
            bridge = assets.Bridge,
            m_RadioPlayingVariable = assets.RadioPlaying,
            songLabel = song,
            artistLabel = artist,
            stationLabel = station,
            elapsedLabel = elapsed,
            durationLabel = duration,
            likeButton = like,
            dislikeButton = dislike,
            playPauseButton = playPause,
            skipButton = skip,
            prevStationButton = prev,
            nextStationButton = next,
            likeButtonImage = likeIcon,
            dislikeButtonImage = dislikeIcon,
            playPauseButtonImage = playPauseIcon,
            m_LoadingSpinner = spinner,
            progressBar = progress,
        });
    }

    // A centre height in the card's own units (y up from its middle) for a distance down from its top edge.
    private static float Row(float fromTop) => Height / 2 - fromTop;

    // A like, dislike or skip button: a disc with an outline and its own group opacity, which the player dims.
    private static Button ActionButton(SceneObject panel, string name, Vector2 position, string glyph, out Icon icon)
    {
        var button = RoundButton(panel, name, ActionDiameter, position, Color.White.WithAlpha(0.08f), glyph, Text, 0.5f);
        button.SceneObject.AddComponent<CanvasGroup>();
        icon = button.SceneObject.FindChild("Icon")!.GetComponent<Icon>()!;
        return button;
    }

    // A label in a clipped scroll view that the marquee moves when the text is wider than the card.
    private static TextLabel Marquee(SceneObject panel, string name, float width, float height, float y, string font, float size, Color color)
    {
        var view = panel.CreateElement(name + "Marquee", new Vector2(width, height), new Vector2(0, y));
        view.SceneObject.AddComponent<RectMask>();
        var content = view.SceneObject.CreateElement("content", Vector2.Zero).Place(new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        var layout = content.SceneObject.AddComponent<HorizontalLayout>();
        layout.ChildForceExpandWidth = false;
        content.SceneObject.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize });
        var labelRect = content.SceneObject.CreateElement(name, new Vector2(100, height));
        var label = Label(labelRect, font, size, color, HorizontalAlignment.Left);
        label.WordWrap = false;
        view.SceneObject.AddComponent(new ScrollView { Content = content, Viewport = view, Vertical = false, Horizontal = true });
        view.SceneObject.AddComponent(new MarqueeLabel { m_Label = label });
        return label;
    }

    private static Slider ProgressBar(RectElement rect)
    {
        Decoration(rect.AddImage(Track, 4));
        var fill = rect.SceneObject.CreateElement("fill", Vector2.Zero).Place(new(0, 0), new(0, 1), new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        Decoration(fill.AddImage(Accent, 4));
        // The host moves the bar; the finger does not.
        return rect.SceneObject.AddComponent(new Slider { FillRect = fill, Interactable = false });
    }

    private static TextLabel TimeLabel(SceneObject panel, string name, float y, HorizontalAlignment alignment)
    {
        var rect = panel.CreateElement(name, new Vector2(Width - 2 * Padding, 30), new Vector2(0, y));
        var label = Label(rect, Bold, 20, SecondaryText, alignment);
        label.WordWrap = false;
        return label;
    }
}
