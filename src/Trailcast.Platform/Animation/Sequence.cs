namespace Trailcast.Platform.Animation;

/// <summary>
/// Tweens, pauses and callbacks played one after another; time left over at the end of one step
/// carries into the next, so a sequence ends exactly at the sum of its steps' durations.
/// </summary>
public sealed class Sequence : Tween
{
    private readonly List<Tween> _steps = [];
    private int _current;

    internal Sequence()
        : base(0)
    {
    }

    /// <summary>Sum of the steps' durations and delays so far.</summary>
    public float TotalDuration { get; private set; }

    /// <summary>Adds a tween after the steps so far; the sequence drives it from now on.</summary>
    public Sequence Append(Tween tween)
    {
        tween.InSequence = true;
        _steps.Add(tween);
        TotalDuration += tween.Duration;
        return this;
    }

    /// <summary>Adds a pause.</summary>
    public Sequence AppendInterval(float seconds)
    {
        _steps.Add(new Pause(seconds));
        TotalDuration += Math.Max(0, seconds);
        return this;
    }

    /// <summary>Adds a callback, run when the sequence reaches it.</summary>
    public Sequence AppendCallback(Action callback)
    {
        _steps.Add(new Pause(0).OnComplete(callback));
        return this;
    }

    protected override void Apply(float progress)
    {
        if (progress < 1)
            return;
        // Killed with completion: every remaining step jumps to its end.
        for (; _current < _steps.Count; _current++)
            _steps[_current].Kill(complete: true);
    }

    protected override float AdvanceBody(float seconds)
    {
        while (_current < _steps.Count)
        {
            var left = _steps[_current].Advance(seconds);
            if (left < 0)
                return -1;
            seconds = left;
            _current++;
        }
        return seconds;
    }

    private sealed class Pause(float seconds) : Tween(seconds)
    {
        protected override void Apply(float progress)
        {
        }
    }
}
