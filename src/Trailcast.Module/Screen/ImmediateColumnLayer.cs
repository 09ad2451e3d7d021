using System.Numerics;
using Trailcast.Metrics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Trailcast.Screen;

/// <summary>
/// The immediate-mode burn-rate column at the right edge, with its controls on a canvas that
/// follows the window's height (as the column does): a tap on the column's header hides it, and
/// the circle button left in its place brings it back. Both are the column's expand control.
/// </summary>
public static class ImmediateColumnLayer
{
    // The column's geometry in units of the screen height / 300, as the column lays itself out.
    private const float ColumnWidth = 48;
    private const float HeaderTop = 24;
    private const float HeaderHeight = 28;

    private static readonly Color Background = Color.FromHex("#0b1220");
    // A little under white, so that the dense ladder does not glare.
    private static readonly Color Text = Color.FromHex("#dce3eb");
    private static readonly Color Circle = Color.FromHex("#0b1220cc");
    private static readonly Color CircleRing = Color.FromHex("#ffffff2e");

    public static UserInterface Compose(Engine engine, KinetConnection kinetConnection)
    {
        var canvas = engine.CreateCanvas("ImmediateColumnCanvas", sortOrder: OverlayLayer.SortOrder + 11);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.MatchWidthOrHeight = 1;
        // Canvas units per column unit: the canvas is 1080 units tall, the column 300.
        const float unit = 1080f / 300f;

        var header = canvas.SceneObject.CreateElement("onExpandButton", Vector2.Zero)
            .Place(Vector2.One, Vector2.One, Vector2.One, new Vector2(0, -HeaderTop * unit), new Vector2(ColumnWidth * unit, HeaderHeight * unit));
        var headerImage = header.AddImage(Color.Transparent);

        var holders = canvas.SceneObject.CreateElement("circleButtonHolders", Vector2.Zero)
            .Place(Vector2.One, Vector2.One, Vector2.One, new Vector2(0, -HeaderTop * unit), new Vector2(ColumnWidth * unit, HeaderHeight * unit));
        var circle = holders.SceneObject.CreateElement("circleButton", new Vector2(16 * unit, 16 * unit));
        var ring = circle.AddImage(CircleRing, 8 * unit);
        var face = circle.SceneObject.CreateElement("face", new Vector2(15 * unit, 15 * unit)).AddImage(Circle, 7.5f * unit);
        face.CatchesPointer = false;
        var icon = circle.SceneObject.CreateElement("icon", new Vector2(9 * unit, 9 * unit)).AddIcon("whatshot", Text);
        icon.CatchesPointer = false;
        holders.SceneObject.SetActive(false);

        var column = engine.CreateObject(nameof(UserInterface)).AddComponent(new UserInterface
        {
            kinetConnection = kinetConnection,
            whiteTexture = GaugeTextures.White(),
            glowBarTexture = GaugeTextures.GlowBar(),
            gloawArrowTexture = GaugeTextures.GlowArrow(),
            circleButtonHolders = holders.SceneObject,
            backgroundColor = Background,
            textColor = Text,
        });
        header.AddButton(column.onExpandButton, headerImage);
        circle.AddButton(column.onExpandButton, ring);
        // The header takes taps only while the column is drawn under it.
        header.SceneObject.AddComponent(new CatchesPointerWhile { Condition = () => column.showInfoBar });
        return column;
    }

    /// <summary>Keeps its object's graphics catching the pointer exactly while a condition holds.</summary>
    private sealed class CatchesPointerWhile : Component
    {
        public Func<bool> Condition = static () => true;

        protected override void OnUpdate()
        {
            if (GetComponent<Image>() is { } image)
                image.CatchesPointer = Condition();
        }
    }
}
