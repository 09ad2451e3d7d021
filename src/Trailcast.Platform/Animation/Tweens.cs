using System.Numerics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Platform.Animation;

/// <summary>
/// Making tweens: of any float, position, size or colour through a getter and a setter, and the
/// usual ones on interface elements (fade, colour, move, size, scale), each linked to the
/// component it animates. Tweens run on the current engine's clock.
/// </summary>
public static class Tweens
{
    public static ValueTween<float> To(Func<float> getter, Action<float> setter, float end, float duration) =>
        Runner().Add(new ValueTween<float>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static ValueTween<Vector2> To(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float duration) =>
        Runner().Add(new ValueTween<Vector2>(getter, setter, end, duration, static (a, b, t) => a + (b - a) * t));

    public static ValueTween<Color> To(Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Runner().Add(new ValueTween<Color>(getter, setter, end, duration, Color.Lerp));

    /// <summary>An empty sequence to append steps to.</summary>
    public static Sequence Sequence() => Runner().Add(new Sequence());

    /// <summary>Fades a group's opacity.</summary>
    public static Tween FadeTo(this CanvasGroup group, float alpha, float duration) =>
        To(() => group.Alpha, a => group.Alpha = a, alpha, duration).SetLink(group);

    /// <summary>Fades a graphic's colour alpha.</summary>
    public static Tween FadeTo(this Graphic graphic, float alpha, float duration) =>
        To(() => graphic.Alpha, a => graphic.Alpha = a, alpha, duration).SetLink(graphic);

    /// <summary>Changes a graphic's colour.</summary>
    public static Tween ColorTo(this Graphic graphic, Color color, float duration) =>
        To(() => graphic.Color, c => graphic.Color = c, color, duration).SetLink(graphic);

    /// <summary>Moves an element's anchored position.</summary>
    public static Tween MoveTo(this RectElement rect, Vector2 position, float duration) =>
        To(() => rect.AnchoredPosition, p => rect.AnchoredPosition = p, position, duration).SetLink(rect);

    /// <summary>Moves an element's local x (its pivot's position in the parent).</summary>
    public static Tween MoveLocalXTo(this RectElement rect, float x, float duration) =>
        To(() => rect.LocalPosition.X, v => rect.LocalPosition = rect.LocalPosition with { X = v }, x, duration).SetLink(rect);

    /// <summary>Changes an element's size difference (its size, when the anchors meet).</summary>
    public static Tween SizeTo(this RectElement rect, Vector2 size, float duration) =>
        To(() => rect.SizeDelta, s => rect.SizeDelta = s, size, duration).SetLink(rect);

    public static Tween ScaleTo(this RectElement rect, Vector2 scale, float duration) =>
        To(() => rect.LocalScale, s => rect.LocalScale = s, scale, duration).SetLink(rect);

    private static TweenRunner Runner() =>
        (Engine.Current ?? throw new InvalidOperationException("Tweens need a running engine.")).Tweens;
}
