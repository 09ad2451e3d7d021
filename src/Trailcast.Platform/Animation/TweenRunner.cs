namespace Trailcast.Platform.Animation;

/// <summary>
/// The tweens of one engine, advanced once per frame after the routines, by the frame's duration.
/// A tween made during a frame starts in the next one. Main thread only; steady frames allocate nothing.
/// </summary>
public sealed class TweenRunner
{
    private readonly List<Tween> _tweens = [];
    private readonly Scene.EngineTime _time;

    internal TweenRunner(Scene.EngineTime time) => _time = time;

    /// <summary>Tweens still running.</summary>
    public int ActiveCount
    {
        get
        {
            var count = 0;
            foreach (var tween in _tweens)
                if (tween.IsActive)
                    count++;
            return count;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        tween.CreatedFrame = _time.FrameCount;
        _tweens.Add(tween);
        return tween;
    }

    /// <summary>Kills every tween.</summary>
    public void KillAll()
    {
        foreach (var tween in _tweens)
            tween.Kill();
        _tweens.Clear();
    }

    internal void Advance(int frame, float seconds)
    {
        // Index loop: callbacks may add tweens, which wait for the next frame.
        var count = _tweens.Count;
        for (var i = 0; i < count; i++)
        {
            var tween = _tweens[i];
            if (tween.IsActive && !tween.InSequence && tween.CreatedFrame < frame)
                tween.Advance(seconds);
        }
        var kept = 0;
        for (var i = 0; i < _tweens.Count; i++)
            if (_tweens[i].IsActive && !_tweens[i].InSequence)
                _tweens[kept++] = _tweens[i];
        _tweens.RemoveRange(kept, _tweens.Count - kept);
    }
}
