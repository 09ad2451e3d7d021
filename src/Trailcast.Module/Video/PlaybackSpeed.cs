using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Workout;

namespace Trailcast.Video;

/// <summary>
/// Makes the route video run at the exerciser's pace: every frame the console's cadence, or when
/// it reports none the belt or road speed, becomes a playback rate for the decoder. The video
/// stands still while the workout is not running. All arithmetic in 32-bit floating point.
/// Main thread only.
/// </summary>
public sealed class PlaybackSpeed : Component
{
    /// <summary>Cadence at which the rate is <see cref="maxRate"/>.</summary>
    private const float FullRateCadence = 100f;
    private const float FullRateKilometresPerHour = 16f;
    private const float FullRateMilesPerHour = 10f;

    // Design-time references and settings.
    public VideoPlayerView? videoPlayerObject;
    public KinetConnection? kinetConnection;
    public float minRate;
    public float maxRate = 1.5f;

    /// <summary>The view's decoder, taken when this component starts (the view must have started first).</summary>
    public VideoDecoder? videoDecoder;

    /// <summary>The rate computed in the last frame.</summary>
    public float rate = 1f;

    protected override void OnStart()
    {
        videoDecoder = videoPlayerObject?.decoder;
        if (kinetConnection is null)
            Log.Error("[PlaybackSpeed] The console link (KinetConnection) is not configured for PlaybackSpeed.");
    }

    /// <summary>Every frame: the rate from cadence or speed, limited, 0 unless running; sent even when unchanged.</summary>
    protected override void OnUpdate()
    {
        if (kinetConnection is null)
            return;
        var cadence = (float)kinetConnection.RPM;
        float r;
        if (cadence > 0)
        {
            r = maxRate * cadence / FullRateCadence;
        }
        else
        {
            var speed = (float)kinetConnection.Speed;
            r = kinetConnection.UsesMetricSystem ? maxRate * speed / FullRateKilometresPerHour : maxRate * speed / FullRateMilesPerHour;
        }
        if (r < minRate)
            r = minRate;
        else if (r > maxRate)
            r = maxRate;
        if (kinetConnection.State != WorkoutState.Running)
            r = 0f;
        rate = r;
        videoDecoder?.SetRate(r);
    }
}
