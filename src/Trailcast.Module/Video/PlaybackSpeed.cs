using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Workout;

namespace Trailcast.Video;

/// <summary>
/// Makes the route video run at the exerciser's pace: every frame the console's cadence, or when
/// it reports none the belt or road speed, becomes a playback rate for the decoder. A route whose
/// description carries distance marks runs at true pace instead: the exerciser's speed over the
/// speed the route was recorded at where the video is, so that the road moves exactly as fast as
/// the belt or the wheel (up to <see cref="TruePaceMaxRate"/>). The video stands still while the
/// workout is not running. All arithmetic in 32-bit floating point. Main thread only.
/// </summary>
public sealed class PlaybackSpeed : Component
{
    /// <summary>Cadence at which the rate is <see cref="maxRate"/>.</summary>
    private const float FullRateCadence = 100f;
    private const float FullRateKilometresPerHour = 16f;
    private const float FullRateMilesPerHour = 10f;
    private const float MetresPerSecondPerKilometrePerHour = 1 / 3.6f;
    private const float MetresPerSecondPerMilePerHour = 1609.344f / 3600f;

    /// <summary>
    /// The highest true-pace rate: what the decoder keeps up with on the consoles' hardware with
    /// room to spare (docs/video.md has the measurement).
    /// </summary>
    public const float TruePaceMaxRate = 2.5f;

    // Design-time references and settings.
    public VideoPlayerView? videoPlayerObject;
    public KinetConnection? kinetConnection;
    public float minRate;
    public float maxRate = 1.5f;

    /// <summary>The view's decoder, taken when this component starts (the view must have started first).</summary>
    public VideoDecoder? videoDecoder;

    /// <summary>The rate computed in the last frame.</summary>
    public float rate = 1f;

    private RouteMap? _route;

    protected override void OnStart()
    {
        videoDecoder = videoPlayerObject?.decoder;
        if (videoPlayerObject?.Info is { distanceMarks.Length: >= 2 } info)
            _route = RouteMap.For(info, isRiding: false);
        if (kinetConnection is null)
            Log.Error("[PlaybackSpeed] The console link (KinetConnection) is not configured for PlaybackSpeed.");
    }

    /// <summary>Every frame: the rate from cadence or speed, limited, 0 unless running; sent even when unchanged.</summary>
    protected override void OnUpdate()
    {
        if (kinetConnection is null)
            return;
        var cadence = (float)kinetConnection.RPM;
        var speed = (float)kinetConnection.Speed;
        float r;
        if (_route is not null && speed > 0)
        {
            r = TruePaceRate(speed);
        }
        else if (cadence > 0)
        {
            r = maxRate * cadence / FullRateCadence;
        }
        else
        {
            r = kinetConnection.UsesMetricSystem ? maxRate * speed / FullRateKilometresPerHour : maxRate * speed / FullRateMilesPerHour;
        }
        var highest = _route is not null && speed > 0 ? TruePaceMaxRate : maxRate;
        if (r < minRate)
            r = minRate;
        else if (r > highest)
            r = highest;
        if (kinetConnection.State != WorkoutState.Running)
            r = 0f;
        rate = r;
        videoDecoder?.SetRate(r);
    }

    // The exerciser's speed over the route's recorded speed around the position the video shows.
    private float TruePaceRate(float speed)
    {
        var metresPerSecond = speed * (kinetConnection!.UsesMetricSystem ? MetresPerSecondPerKilometrePerHour : MetresPerSecondPerMilePerHour);
        var recorded = (float)_route!.RecordedMetresPerSecondAt(videoPlayerObject!.CurrentTime);
        return recorded > 0 ? metresPerSecond / recorded : 0f;
    }
}
