using System.Numerics;
using Trailcast.Host;
using Trailcast.Overlay;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;
using Trailcast.Widgets;
using Trailcast.Workout;
using static Trailcast.Screen.OverlayStyle;

namespace Trailcast.Screen;

/// <summary>
/// The overlay of workout controls over the video, wired as its design-time scene is. A canvas
/// above the video holds the touch area ("OverlayClickDetection"), which takes every press the
/// overlay's buttons do not; inside it the overlay ("OverlayControls", with the group opacity)
/// holds the dimming "backgroundPanel", the bike instruction, the pause display "m_PauseUI"
/// (play/pause and stop) and the countdown "m_CountdownUI" in the middle of the picture, and the
/// music, volume and Bluetooth buttons down the right edge, beside the burn-rate column when the
/// launch shows that. The radio player's panel ("RadioPlayer") sits under the side buttons,
/// outside the overlay's fades. Objects are named after the fields that reference them.
/// </summary>
public sealed class OverlayLayer
{
    /// <summary>
    /// The overlay draws above the video and below the live values' canvases, which keep their own
    /// taps (the auto-terrain cells, the burn-rate column's control); every other press falls
    /// through to the overlay's touch area.
    /// </summary>
    public const int SortOrder = 10;

    // Where the controls sit, in 1080-unit-high canvas units from the middle of the window (y up):
    // the middle of the picture above the bottom bar.
    private static readonly Vector2 ControlsCentre = new(0, 110);
    private const float PlayPauseDiameter = 184;
    private const float SideButtonDiameter = 104;
    // A finger's width (48 px) on the smallest screen, 1024 x 576, where a unit is 0.53 px.
    private const float StopHeight = 96;
    private const float EdgeMargin = 48;

    // The immediate-mode burn-rate column's width: 48 of the 300 units it divides the window's height into.
    private const float BurnRateColumnShare = 48f / 300;
    private const float BurnRateColumnGap = 32;
    private const float SideButtonSpacing = 24;
    private const float SideColumnHeight = 3 * SideButtonDiameter + 2 * SideButtonSpacing;

    private OverlayLayer() { }

    public Canvas Canvas { get; private init; } = null!;

    public OverlayControls Controls { get; private init; } = null!;

    public OverlayClickDetection ClickDetection { get; private init; } = null!;

    public RadioPlayer RadioPlayer { get; private init; } = null!;

    /// <summary>Keeps the volume button's icon at the master level; its volume manager is the drawer's.</summary>
    public VolumeButton VolumeButton { get; private init; } = null!;

    public static OverlayLayer Compose(Engine engine, WorkoutAssets assets, LaunchParameters launchParameters, KinetConnection kinetConnection)
    {
        var canvas = engine.CreateCanvas("Overlay", SortOrder);
        // The full-HD layout fits whole at any shape of window: in a window narrower than 16:9 (4:3,
        // portrait) the canvas grows taller instead of squeezing the buttons and panels off its sides.
        OverlayStyle.FitFullHdLayout(canvas.GetComponent<CanvasScaler>()!);
        var root = canvas.SceneObject;

        var touchArea = root.CreateStretched(nameof(OverlayClickDetection));
        touchArea.AddImage(Platform.Rendering.Color.Transparent);
        var overlay = touchArea.SceneObject.CreateStretched(nameof(OverlayControls));
        var group = overlay.SceneObject.AddComponent(new CanvasGroup { Alpha = 0 });

        var backgroundPanel = overlay.SceneObject.CreateStretched("backgroundPanel").AddImage(OverlayDim);
        var bikeInstructions = BikeInstructions(overlay.SceneObject);
        var pause = PauseDisplay(overlay.SceneObject);
        var countdown = Countdown(overlay.SceneObject);
        var columnShown = BurnRateColumnShown();
        var sideMargin = columnShown ? BurnRateColumnShare * 1080 + BurnRateColumnGap : EdgeMargin;
        var side = SideButtons(overlay.SceneObject, sideMargin);
        var volumeButton = side.Volume.SceneObject.AddComponent(new VolumeButton
        {
            volumeIconSet = assets.VolumeIcons,
            iconImage = side.Volume.SceneObject.FindChild("Icon")?.GetComponent<Icon>(),
        });

        // Under the side buttons, right-aligned with them: clear of the controls in the middle and of
        // the route strip at the top, whatever the window's shape.
        var radioPlayer = RadioPlayerPanel.Compose(root, assets, sideMargin, EdgeMargin + SideColumnHeight + SideButtonSpacing);
        if (columnShown)
        {
            // The column is as wide as a share of the window's height, which is more than 1080 units'
            // worth in a window narrower than 16:9; on a tall screen it pushes the buttons under the
            // route strip, and then they and the card under them move down past it together.
            side.Column.SceneObject.AddComponent(new KeepLeftOfHeightColumn
            {
                element = side.Column,
                follower = radioPlayer.GetComponent<RectElement>(),
                columnShare = BurnRateColumnShare,
                margin = BurnRateColumnGap,
                topBandWidth = RouteProgressLayer.IsRequested() ? RouteProgressLayer.StripWidth : 0,
                topBandDrop = RouteProgressLayer.BandHeight,
            });
        }

        var controls = overlay.SceneObject.AddComponent(new OverlayControls
        {
            launchParameters = launchParameters,
            canvasGroup = group,
            backgroundPanel = backgroundPanel,
            byodBikeInstructionsLabel = bikeInstructions,
            playPauseButton = pause.PlayPause,
            stopButton = pause.Stop,
            playIcon = pause.PlayIcon,
            pauseIcon = pause.PauseIcon,
            m_PauseUI = pause.Root,
            m_CountdownUI = countdown.Group,
            m_CountdownValueLabel = countdown.Value,
            kinetConnection = kinetConnection,
            musicButton = side.Music,
            volumeButton = side.Volume,
            bluetoothButton = side.Bluetooth,
            bluetoothButtonContainer = side.Bluetooth.SceneObject.Parent,
            radioPlayer = radioPlayer,
        });
        var clickDetection = touchArea.SceneObject.AddComponent(new OverlayClickDetection { overlayControls = controls });
        return new OverlayLayer { Canvas = canvas, Controls = controls, ClickDetection = clickDetection, RadioPlayer = radioPlayer, VolumeButton = volumeButton };
    }

    // Written by the bike mode; hidden until that mode shows it.
    private static TextLabel BikeInstructions(SceneObject overlay)
    {
        var rect = overlay.CreateElement("byodBikeInstructionsLabel", new Vector2(1200, 80), ControlsCentre + new Vector2(0, 180));
        var label = Label(rect, Bold, 46, Text);
        rect.SceneObject.SetActive(false);
        return label;
    }

    private readonly record struct PauseParts(SceneObject Root, Button PlayPause, SceneObject PlayIcon, SceneObject PauseIcon, Button Stop);

    // The big play/pause disc in the middle of the picture, and the stop pill below it.
    private static PauseParts PauseDisplay(SceneObject overlay)
    {
        var root = overlay.CreateStretched("m_PauseUI").SceneObject;

        // The halo stands behind the disc, and only the disc takes the pointer.
        var rect = root.CreateElement("playPauseButton", new Vector2(PlayPauseDiameter + 36), ControlsCentre);
        Disc(rect.SceneObject, "halo", PlayPauseDiameter + 36, Hairline);
        var disc = rect.SceneObject.CreateElement("disc", new Vector2(PlayPauseDiameter)).AddImage(Accent.WithAlpha(0.94f), PlayPauseDiameter / 2);
        var playPause = rect.AddButton(target: disc);
        var playIcon = IconIn(rect.SceneObject, "playIcon", "play_arrow", Navy, 112);
        var pauseIcon = IconIn(rect.SceneObject, "pauseIcon", "pause", Navy, 104);
        // The play triangle's weight sits left of its box; nudge it to look centred.
        playIcon.Rect.AnchoredPosition = new Vector2(6, 0);

        var stopRect = root.CreateElement("stopButton", new Vector2(264, StopHeight), ControlsCentre - new Vector2(0, PlayPauseDiameter / 2 + 100));
        var stopBackground = stopRect.AddImage(Danger, StopHeight / 2);
        var stop = stopRect.AddButton(target: stopBackground);
        // The pill hugs its icon and caption, however long the caption is in the chosen language.
        var row = stopRect.SceneObject.AddComponent<HorizontalLayout>();
        row.Padding = new Padding(40, 46, 0, 0);
        row.Spacing = 14;
        row.ChildAlignment = ChildAlignment.MiddleCenter;
        row.ControlChildHeight = false;
        row.ChildForceExpandWidth = row.ChildForceExpandHeight = false;
        stopRect.SceneObject.AddComponent(new ContentSizeFitter { HorizontalFit = FitMode.PreferredSize });
        var stopIcon = IconIn(stopRect.SceneObject, "stopIcon", "stop", Text, 44);
        stopIcon.SceneObject.AddComponent(new LayoutElement { PreferredWidth = 44 });
        var caption = stopRect.SceneObject.CreateElement("title", new Vector2(120, StopHeight));
        var title = Label(caption, Black, 32, Text, HorizontalAlignment.Left);
        title.WordWrap = false;
        stopRect.SceneObject.AddComponent(new StopButtonScript { title = title });

        return new PauseParts(root, playPause, playIcon.SceneObject, pauseIcon.SceneObject, stop);
    }

    private readonly record struct CountdownParts(CanvasGroup Group, TextLabel Value);

    // "Get ready" over a ringed disc with the number, where the play/pause disc stands otherwise.
    private static CountdownParts Countdown(SceneObject overlay)
    {
        var rect = overlay.CreateStretched("m_CountdownUI");
        var group = rect.SceneObject.AddComponent(new CanvasGroup { Alpha = 0 });
        Disc(rect.SceneObject, "ring", 300, Accent.WithAlpha(0.9f), ControlsCentre);
        Disc(rect.SceneObject, "disc", 284, Panel with { A = 245 }, ControlsCentre);
        var valueRect = rect.SceneObject.CreateElement("m_CountdownValueLabel", new Vector2(284, 284), ControlsCentre + new Vector2(0, 6));
        var value = Label(valueRect, Black, 168, Text);
        value.WordWrap = false;
        var captionRect = rect.SceneObject.CreateElement("countdownCaption", new Vector2(800, 60), ControlsCentre + new Vector2(0, 150 + 56));
        Caption(captionRect, "GET READY", Black, 34, Accent, characterSpacing: 6);
        return new CountdownParts(group, value);
    }

    private readonly record struct SideParts(RectElement Column, Button Music, Button Volume, Button Bluetooth);

    // The live values' burn-rate column takes the right edge when the launch shows it (the extra it reads itself).
    private static bool BurnRateColumnShown()
    {
        try
        {
            return LaunchIntentReader.ReadBoolean("shows_burn_rate_scale", false);
        }
        catch (JavaException)
        {
            return false;
        }
    }

    // A column down the right edge (or beside the burn-rate column there); a hidden button closes up the column.
    private static SideParts SideButtons(SceneObject overlay, float rightMargin)
    {
        var column = overlay.CreateElement("sideButtons", new Vector2(SideButtonDiameter, SideColumnHeight))
            .Place(new(1, 1), new(1, 1), new(1, 1), new(-rightMargin, -EdgeMargin), new(SideButtonDiameter, SideColumnHeight));
        var layout = column.SceneObject.AddComponent<VerticalLayout>();
        layout.Spacing = SideButtonSpacing;
        layout.ChildAlignment = ChildAlignment.UpperCenter;
        layout.ControlChildWidth = layout.ControlChildHeight = false;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        return new SideParts(column,
            SideButton(column.SceneObject, "music", "music_note"),
            SideButton(column.SceneObject, "volume", "volume_up"),
            SideButton(column.SceneObject, "bluetooth", "bluetooth"));
    }

    private static Button SideButton(SceneObject column, string name, string glyph)
    {
        var container = column.CreateElement(name + "ButtonContainer", new Vector2(SideButtonDiameter));
        Disc(container.SceneObject, "outline", SideButtonDiameter, Hairline);
        return RoundButton(container.SceneObject, name + "Button", SideButtonDiameter - 4, Vector2.Zero, Panel, glyph, Text, 0.48f);
    }
}
