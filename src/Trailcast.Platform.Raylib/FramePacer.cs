using System.Diagnostics;

namespace Trailcast.Platform.Raylib;

/// <summary>
/// Keeps frames to a rate by sleeping until the next one is due. Frames are due on a fixed schedule,
/// so a frame that ends early or late does not shift the ones after it; one that falls more than a
/// frame behind starts the schedule again from now. The sleep never spins: a frame may end up to a
/// millisecond before it is due, which the schedule absorbs.
/// </summary>
internal sealed class FramePacer
{
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _due;

    /// <summary>Frames per second; 0 or less: drawn frames do not wait, frames that draw nothing keep to <see cref="IdleFramesPerSecond"/>.</summary>
    public int FramesPerSecond { get; set; }

    /// <summary>The rate of frames that draw nothing when no rate is set: spinning through them would show nothing sooner.</summary>
    public int IdleFramesPerSecond { get; set; } = 60;

    /// <summary>Sleeps until the next frame is due.</summary>
    public void WaitForNextFrame(bool drawn)
    {
        var rate = FramesPerSecond > 0 ? FramesPerSecond : drawn ? 0 : IdleFramesPerSecond;
        if (rate <= 0)
            return;
        var period = 1.0 / rate;
        var now = _clock.Elapsed.TotalSeconds;
        _due += period;
        if (_due < now - period)
            _due = now;
        var wholeMilliseconds = (int)((_due - now) * 1000);
        if (wholeMilliseconds > 0)
            Thread.Sleep(wholeMilliseconds);
    }
}
