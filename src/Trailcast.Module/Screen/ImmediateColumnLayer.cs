using System.Numerics;
using Trailcast.Metrics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Trailcast.Screen;

/// <summary>
/// The immediate-mode burn-rate column at the right edge, with its controls on a canvas that
/// follows the window's height (as the column does) and lies above the overlay's touch area: a tap
/// on the column's foot (its "CAL/MIN" caption) hides it, and the circle button left in its place
/// brings it back. Both are the column's expand control. The foot is clear of the overlay's side
/// buttons, which stand higher on the right edge.
/// </summary>
public static class ImmediateColumnLayer
{
    /// <summary>Above the overlay, so that the expand control takes its taps; below the modal layer.</summary>
    public const int SortOrder = 21;

    // The column's geometry in units of the screen height / 300, as the column lays itself out:
    // the foot runs from below the scale's last label to the column's bottom edge.
    private const float ColumnWidth = 48;
    private const float FootTop = 216;
    private const float FootHeight = 28;
    private const float CircleTouchSize = 26;

    private static readonly Color Background = OverlayStyle.Navy;
    // A little transparent, so that the dense ladder does not glare.
    private static readonly Color Text = OverlayStyle.Text.WithAlpha(0.88f);
    private static readonly Color Circle = OverlayStyle.Panel;
    private static readonly Color CircleRing = OverlayStyle.Hairline;

    public static UserInterface Compose(Engine engine, KinetConnection kinetConnection)
    {
        var canvas = engine.CreateCanvas("ImmediateColumnCanvas", SortOrder);
        var scaler = canvas.GetComponent<CanvasScaler>()!;
        scaler.MatchWidthOrHeight = 1;
        // Canvas units per column unit: the canvas is 1080 units tall, the column 300.
        const float unit = 1080f / 300f;

        var foot = canvas.SceneObject.CreateElement("onExpandButton", Vector2.Zero)
            .Place(Vector2.One, Vector2.One, Vector2.One, new Vector2(0, -FootTop * unit), new Vector2(ColumnWidth * unit, FootHeight * unit));
        var footImage = foot.AddImage(Color.Transparent);

        var holders = canvas.SceneObject.CreateElement("circleButtonHolders", Vector2.Zero)
            .Place(Vector2.One, Vector2.One, Vector2.One, new Vector2(0, -FootTop * unit), new Vector2(ColumnWidth * unit, FootHeight * unit));
        // The circle shows 16 column units across; its touch area around it is a finger's width
        // (48 px) on the smallest screen, where a column unit is 1.9 px.
        var circle = holders.SceneObject.CreateElement("circleButton", new Vector2(CircleTouchSize * unit, CircleTouchSize * unit));
        circle.AddImage(Color.Transparent);
        var ring = OverlayStyle.Decoration(circle.SceneObject.CreateElement("ring", new Vector2(16 * unit, 16 * unit)).AddImage(CircleRing, 8 * unit));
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
        foot.AddButton(column.onExpandButton, footImage);
        circle.AddButton(column.onExpandButton, ring);
        // The foot takes taps only while the column is drawn under it.
        foot.SceneObject.AddComponent(new CatchesPointerWhile { Condition = () => column.showInfoBar });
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
