using Trailcast.Platform.Scene;

namespace Trailcast.Platform.Animation;

/// <summary>
/// A change of a value over time, driven by the engine's frame clock: it starts in the frame
/// after it is made (taking its start value then), advances by each frame's duration and ends
/// exactly on its end value. It can wait first (<see cref="SetDelay"/>), be stopped
/// (<see cref="Kill"/>), and tell when it completes. A tween linked to a component stops when the
/// component is destroyed. Main thread only.
/// </summary>
public abstract class Tween
{
    private float _delayLeft;
    private bool _begun;
    private Action? _onComplete;
    private Component? _link;

    protected Tween(float duration) => Duration = Math.Max(0, duration);

    /// <summary>Seconds from start to end (after the delay).</summary>
    public float Duration { get; }

    public Ease Ease { get; private set; } = Ease.OutQuad;

    /// <summary>Seconds the tween has run, not counting its delay.</summary>
    public float Elapsed { get; private set; }

    /// <summary>True until it completes or is killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>True once it reached its end.</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Frame it was made in; the runner starts it in the next.</summary>
    internal int CreatedFrame { get; set; } = -1;

    /// <summary>Part of a sequence: the sequence drives it.</summary>
    internal bool InSequence { get; set; }

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Waits this many seconds before starting.</summary>
    public Tween SetDelay(float seconds)
    {
        _delayLeft = Math.Max(0, seconds);
        return this;
    }

    /// <summary>Adds a callback run once when the tween reaches its end (not when killed without completing).</summary>
    public Tween OnComplete(Action callback)
    {
        _onComplete += callback;
        return this;
    }

    /// <summary>Stops the tween when the component is destroyed.</summary>
    public Tween SetLink(Component component)
    {
        _link = component;
        return this;
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it jumps to its end and completes first.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive)
            return;
        if (complete)
        {
            Begin();
            Elapsed = Duration;
            Apply(1);
            Finish();
            return;
        }
        IsActive = false;
    }

    /// <summary>Advances by some seconds; returns the seconds left over past its end, or -1 while it runs.</summary>
    internal float Advance(float seconds)
    {
        if (!IsActive)
            return 0;
        if (_link is { IsDestroyed: true })
        {
            IsActive = false;
            return 0;
        }
        if (_delayLeft > 0)
        {
            if (seconds < _delayLeft)
            {
                _delayLeft -= seconds;
                return -1;
            }
            seconds -= _delayLeft;
            _delayLeft = 0;
        }
        Begin();
        var left = AdvanceBody(seconds);
        if (left >= 0)
            Finish();
        return left;
    }

    /// <summary>Takes the start value; runs once, when the tween first advances past its delay.</summary>
    protected virtual void OnBegin()
    {
    }

    /// <summary>Shows the value at an eased progress from 0 to 1.</summary>
    protected abstract void Apply(float progress);

    /// <summary>Runs the tween's own time; returns the seconds past its end, or -1 while it runs.</summary>
    protected virtual float AdvanceBody(float seconds)
    {
        Elapsed += seconds;
        if (Elapsed >= Duration)
        {
            var left = Elapsed - Duration;
            Elapsed = Duration;
            Apply(1);
            return left;
        }
        Apply(Easing.Evaluate(Ease, Elapsed / Duration));
        return -1;
    }

    private void Begin()
    {
        if (_begun)
            return;
        _begun = true;
        OnBegin();
    }

    private void Finish()
    {
        IsActive = false;
        IsComplete = true;
        _onComplete?.Invoke();
    }
}

/// <summary>A tween of one value between its value at the start and an end value.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly Func<T, T, float, T> _lerp;
    private T _start = default!;

    internal ValueTween(Func<T> getter, Action<T> setter, T end, float duration, Func<T, T, float, T> lerp)
        : base(duration)
    {
        _getter = getter;
        _setter = setter;
        _lerp = lerp;
        End = end;
    }

    /// <summary>The value it ends on.</summary>
    public T End { get; }

    protected override void OnBegin() => _start = _getter();

    protected override void Apply(float progress) => _setter(progress >= 1 ? End : _lerp(_start, End, progress));
}
