/*
 * Turns a tween's time fraction into its progress: Tween.AdvanceBody passes Elapsed / Duration to
 * Evaluate and gives the result to Apply.
 */
namespace Trailcast.Platform.Animation;

/// <summary>How a tween's progress follows its time; <see cref="OutQuad"/> is the default.</summary>
public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InOutSine,
    OutBack,
}

/// <summary>The easing curves: progress from 0 to 1 for a time fraction from 0 to 1.</summary>
public static class Easing
{
    public static float Evaluate(Ease ease, float t)
    {
        t = Math.Clamp(t, 0, 1);
        switch (ease)
        {
            case Ease.Linear:
                return t;
            case Ease.InQuad:
                return t * t;
            case Ease.OutQuad:
                return t * (2 - t);
            case Ease.InOutQuad:
                // The halves meet at 0.5, where both formulas give 0.5; the second is the first
                // mirrored, so the speed does not jump.
                return t < 0.5f ? 2 * t * t : 1 - 2 * (1 - t) * (1 - t);
            case Ease.InCubic:
                return t * t * t;
            case Ease.OutCubic:
                var u = 1 - t;
                return 1 - u * u * u;
            case Ease.InOutCubic:
                return t < 0.5f ? 4 * t * t * t : 1 - 4 * (1 - t) * (1 - t) * (1 - t);
            case Ease.InOutSine:
                return (1 - MathF.Cos(MathF.PI * t)) / 2;
            case Ease.OutBack:
                // Sets how far the curve passes its end before settling back: at t = 0.5, v is
                // -0.5 and the result is 1 - 0.338 + 0.425, about 1.088.
                const float overshoot = 1.70158f;
                var v = t - 1;
                return 1 + (overshoot + 1) * v * v * v + overshoot * v * v;
            default:
                return t;
        }
    }
}
