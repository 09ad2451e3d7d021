using System.Globalization;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;

namespace Trailcast.App;

/// <summary>
/// Counts the frames the player runs and logs them once per span of real time, e.g.
/// "[Player] 300 frames in 5 s (60.0 fps)": the player's own measure of a smooth picture.
/// </summary>
public sealed class FrameRateLog : Component
{
    /// <summary>Seconds of real time per logged span.</summary>
    public double Seconds { get; set; } = 5;

    private double _spanStartedAt = double.NaN;
    private int _frames;

    protected override void OnUpdate()
    {
        var now = Time.RealTime;
        if (double.IsNaN(_spanStartedAt))
        {
            _spanStartedAt = now;
            return;
        }
        _frames++;
        var span = now - _spanStartedAt;
        if (span < Seconds)
            return;
        Log.Notice(string.Create(CultureInfo.InvariantCulture,
            $"[Player] {_frames} frames in {span:0.###} s ({_frames / span:0.0} fps)."));
        _spanStartedAt = now;
        _frames = 0;
    }
}
