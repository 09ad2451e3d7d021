namespace Trailcast.Platform.Animation;

/// <summary>One point of an <see cref="AnimationCurve"/>: a value at a time.</summary>
public readonly record struct Keyframe(float Time, float Value);

/// <summary>
/// A design-time curve: values at key times, eased smoothly between neighbouring keys (flat at
/// each key, so a pulse made of a few keys has no corners). Before the first key and after the
/// last the curve holds their values. Immutable; evaluating it allocates nothing.
/// </summary>
public sealed class AnimationCurve
{
    private readonly Keyframe[] _keys;

    /// <param name="keys">The keys in increasing time order; at least one.</param>
    public AnimationCurve(params Keyframe[] keys)
    {
        if (keys.Length == 0)
            throw new ArgumentException("A curve needs at least one key.", nameof(keys));
        for (var i = 1; i < keys.Length; i++)
            if (keys[i].Time <= keys[i - 1].Time)
                throw new ArgumentException("Keys must be in increasing time order.", nameof(keys));
        _keys = (Keyframe[])keys.Clone();
    }

    /// <summary>The value at a time.</summary>
    public float Evaluate(float time)
    {
        if (time <= _keys[0].Time)
            return _keys[0].Value;
        for (var i = 1; i < _keys.Length; i++)
        {
            var to = _keys[i];
            if (time > to.Time)
                continue;
            var from = _keys[i - 1];
            var t = (time - from.Time) / (to.Time - from.Time);
            return from.Value + (to.Value - from.Value) * t * t * (3 - 2 * t);
        }
        return _keys[^1].Value;
    }
}
