using System.Numerics;
using Trailcast.Host;
using Trailcast.Overlay;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Text;
using Trailcast.Platform.UI;
using Trailcast.Video;
using Trailcast.Workout;
using static Trailcast.Screen.OverlayStyle;

namespace Trailcast.Screen;

/// <summary>
/// The modal layer over everything, the live values included, wired as its design-time scene is:
/// a canvas named "Modals" with the modal manager and the layer's group opacity (hidden at start),
/// its dimming "background", the error-card template the manager makes each card from, the
/// headphone confirmation card's template for the connect tab, the network alert that raises
/// its own cards and asks the video to retry when the network returns, the route video's alert,
/// and the alert that shows while the host is out of reach. Objects are named after the fields
/// that reference them.
/// </summary>
public sealed class ModalLayer
{
    /// <summary>The name the connect tab finds the layer by.</summary>
    public const string LayerName = "Modals";

    /// <summary>Among the canvases that draw over the immediate-mode pass.</summary>
    public const int SortOrder = 100;

    private const float CardWidth = 760;
    private const float CardPadding = 56;
    private const float ContentWidth = CardWidth - 2 * CardPadding;
    private const int ErrorTitleLines = 2;
    private const int ErrorMessageLines = 7;

    private ModalLayer() { }

    public Canvas Canvas { get; private init; } = null!;

    public ModalManager Manager { get; private init; } = null!;

    public ConnectivityAlert ConnectivityAlert { get; private init; } = null!;

    /// <summary>Raises a card when the route video cannot be opened.</summary>
    public RouteVideoAlert RouteVideoAlert { get; private init; } = null!;

    /// <summary>Raises a card while the host is out of reach.</summary>
    public HostLinkAlert HostLinkAlert { get; private init; } = null!;

    /// <summary>The card the connect tab shows before a paired headphone is forgotten.</summary>
    public Template<HeadphoneForgetDeviceConfirmationModal> HeadphoneForgetDeviceConfirmation { get; } = new(ForgetDeviceCard);

    public static ModalLayer Compose(Engine engine, WorkoutAssets assets, KinetConnection kinetConnection, VideoPlayerView videoPlayer)
    {
        var canvas = engine.CreateCanvas(LayerName, SortOrder);
        canvas.DrawsOverImmediatePass = true;
        // Scaled as the overlay is, so a card fits at any shape of window.
        OverlayStyle.FitFullHdLayout(canvas.GetComponent<CanvasScaler>()!);
        var root = canvas.SceneObject;
        root.AddComponent(new CanvasGroup { Alpha = 0, Interactable = false, BlocksPointer = false });
        var background = root.CreateStretched("background").AddImage(ModalDim);
        background.CatchesPointer = false;
        var manager = root.AddComponent(new ModalManager
        {
            bridge = assets.Bridge,
            background = background,
            errorModalTemplate = new Template<ErrorModal>(ErrorCard),
            kinetConnection = kinetConnection,
        });
        var alert = engine.CreateObject(nameof(ConnectivityAlert)).AddComponent(new ConnectivityAlert
        {
            modalManager = manager,
            videoPlayer = videoPlayer,
        });
        var routeAlert = engine.CreateObject(nameof(RouteVideoAlert)).AddComponent(new RouteVideoAlert
        {
            modalManager = manager,
            videoPlayer = videoPlayer,
        });
        var hostLinkAlert = engine.CreateObject(nameof(HostLinkAlert)).AddComponent(new HostLinkAlert
        {
            modalManager = manager,
            kinetConnection = kinetConnection,
        });
        return new ModalLayer
        {
            Canvas = canvas, Manager = manager, ConnectivityAlert = alert, RouteVideoAlert = routeAlert, HostLinkAlert = hostLinkAlert,
        };
    }

    // A card: a navy panel with a hairline edge in the middle of the window, its height following its
    // content. Cards stack (a new one goes on top of the current one), so both are opaque.
    private static RectElement CardPanel(SceneObject parent, string name)
    {
        var card = parent.CreateElement(name, new Vector2(CardWidth, 480), new Vector2(0, 40));
        card.AddImage(SolidHairline, 34);
        var face = card.SceneObject.CreateStretched("face");
        face.SizeDelta = new Vector2(-4, -4);
        face.SceneObject.AddComponent(new LayoutElement { IgnoreLayout = true });
        Decoration(face.AddImage(SolidCard, 32));
        var layout = card.SceneObject.AddComponent<VerticalLayout>();
        layout.Padding = new Padding(CardPadding, CardPadding, 52, CardPadding);
        layout.Spacing = 20;
        layout.ChildAlignment = ChildAlignment.UpperCenter;
        layout.ChildForceExpandWidth = layout.ChildForceExpandHeight = false;
        card.SceneObject.AddComponent(new ContentSizeFitter { VerticalFit = FitMode.PreferredSize });
        return card;
    }

    private static Icon IconBadge(SceneObject card, string glyph, Platform.Rendering.Color color)
    {
        var badge = card.CreateElement("iconBadge", new Vector2(120));
        badge.SceneObject.AddComponent(new LayoutElement { PreferredWidth = 120, PreferredHeight = 120 });
        Decoration(badge.AddImage(color.WithAlpha(0.16f), 60));
        return IconIn(badge.SceneObject, "m_IconImage", glyph, color, 68);
    }

    private static TextLabel CardText(SceneObject card, string name, string font, float size, Platform.Rendering.Color color)
    {
        // Laid out at the card's width from the first frame, so the first height is already right.
        var rect = card.CreateElement(name, new Vector2(ContentWidth, size * 1.3f));
        var label = Label(rect, font, size, color);
        label.LineSpacing = size * 0.2f;
        return label;
    }

    private static void CutAt(TextLabel label, int lines)
    {
        label.MaxLines = lines;
        label.Overflow = TextOverflow.Ellipsis;
    }

    private static void Gap(SceneObject card, float height) =>
        card.CreateElement("gap", new Vector2(ContentWidth, height)).SceneObject.AddComponent(new LayoutElement { PreferredHeight = height });

    // A pill button across the card (or a share of a row), its caption from a localization key.
    private static Button PillButton(SceneObject parent, string name, string captionKey, Platform.Rendering.Color fill, Platform.Rendering.Color text)
    {
        var rect = parent.CreateElement(name, new Vector2(ContentWidth, 92));
        rect.SceneObject.AddComponent(new LayoutElement { PreferredHeight = 92, FlexibleWidth = 1 });
        var background = rect.AddImage(fill, 46);
        var button = rect.AddButton(target: background);
        Caption(rect.SceneObject.CreateStretched("caption"), captionKey, Black, 30, text, characterSpacing: 2);
        return button;
    }

    private static ErrorModal ErrorCard(SceneObject parent)
    {
        var card = CardPanel(parent, nameof(ErrorModal));
        var icon = IconBadge(card.SceneObject, "warning", Warning);
        var title = CardText(card.SceneObject, "titleText", Bold, 44, Text);
        var description = CardText(card.SceneObject, "descriptionText", Regular, 30, SecondaryText);
        // A host's text may be of any length: it is cut with "…" inside the card, so the card
        // stays within the 1080 units of the window's height and OK stays on screen.
        CutAt(title, ErrorTitleLines);
        CutAt(description, ErrorMessageLines);
        Gap(card.SceneObject, 12);
        var ok = PillButton(card.SceneObject, "okButton", "OK", Accent, Navy);
        return card.SceneObject.AddComponent(new ErrorModal
        {
            m_IconImage = icon,
            m_DefaultIcon = "warning",
            m_BluetoothIcon = "bluetooth",
            titleText = title,
            descriptionText = description,
            okButton = ok,
        });
    }

    private static HeadphoneForgetDeviceConfirmationModal ForgetDeviceCard(SceneObject parent)
    {
        var card = CardPanel(parent, nameof(HeadphoneForgetDeviceConfirmationModal));
        IconBadge(card.SceneObject, "headphones", Accent);
        var title = CardText(card.SceneObject, "titleText", Bold, 44, Text);
        title.SceneObject.AddComponent(new LocalizedLabel { Key = "FORGET HEADPHONES TITLE", CharacterSpacing = 0.81f });
        var description = CardText(card.SceneObject, "descriptionText", Regular, 30, SecondaryText);
        description.SceneObject.AddComponent(new LocalizedLabel { Key = "FORGET HEADPHONES MESSAGE", CharacterSpacing = 0.54f });
        Gap(card.SceneObject, 12);
        var row = card.SceneObject.CreateElement("buttons", new Vector2(ContentWidth, 92));
        row.SceneObject.AddComponent(new LayoutElement { PreferredHeight = 92, FlexibleWidth = 1 });
        var layout = row.SceneObject.AddComponent<HorizontalLayout>();
        layout.Spacing = 20;
        layout.ChildForceExpandHeight = false;
        var cancel = PillButton(row.SceneObject, "m_CancelButton", "CANCEL", Platform.Rendering.Color.White.WithAlpha(0.12f), Text);
        var forget = PillButton(row.SceneObject, "m_ForgetButton", "FORGET", Danger, Text);
        return card.SceneObject.AddComponent(new HeadphoneForgetDeviceConfirmationModal { m_ForgetButton = forget, m_CancelButton = cancel });
    }
}
