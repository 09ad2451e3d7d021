using System.Collections;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.Routines;
using Trailcast.Video;

namespace Trailcast.Host;

/// <summary>
/// Reports the video position and the route distance it stands for to the host, at a fixed period
/// for the whole run ("setFrameTimeAndDistance"), the first report in its first frame. Distance is
/// the route distance at the position (<see cref="RouteMap"/>: the description's distance marks, else
/// video time at the speed routes are recorded at, 20 km/h ridden, 10 km/h on foot), counting every
/// lap of a looping route, so that it keeps growing while the position starts over. A failing
/// report never ends the loop. Holds its own handle on the host's bridge object. Main thread only.
/// </summary>
public sealed class FrameDistanceCallback : Component
{
    /// <summary>Report period when no valid one is configured, in seconds.</summary>
    public const float DefaultInterval = 0.2f;

    /// <summary>The shortest period the launch may set: twenty reports a second.</summary>
    public const float MinInterval = 0.05f;

    /// <summary>The longest period the launch may set.</summary>
    public const float MaxInterval = 60f;

    // Design-time references; either may be missing.
    public VideoPlayerView? VideoPlayer;
    public LaunchParameters? m_LaunchParameters;

    private HostBridge? _bridge;
    private bool _obtained;
    private bool _obtainFailed;
    private int _failedReports;
    private RouteMap? _route;
    private float m_Interval = DefaultInterval;
    private Routine? _reportLoop;

    /// <summary>
    /// When first active: takes the bridge handle, reads the workout kind and the period, and starts
    /// reporting. A failure to read the workout kind is logged (on foot, then); one to take the handle is logged and the loop starts all the same: it takes
    /// the handle at a later period (a host that is slow to answer at start-up still gets the run's
    /// positions). A host that offers no bridge gets no reports.
    /// </summary>
    protected override void OnStart()
    {
        ObtainBridge();
        var isRiding = false;
        try
        {
            isRiding = LaunchIntentReader.ReadInt("work_type", 1) == 2;
        }
        catch (Exception exception)
        {
            Log.Error("[FrameDistanceCallback] Failed to get workout type: " + exception.Message);
        }
        _route = RouteMap.For(VideoPlayer?.Info, isRiding);
        m_Interval = m_LaunchParameters is not null && m_LaunchParameters.FrameDistanceCallbackInterval > 0
            ? Bounded(m_LaunchParameters.FrameDistanceCallbackInterval)
            : DefaultInterval;
        _reportLoop = StartRoutine(ReportLoop());
    }

    // A period outside the limits is held to the nearest one, so that a tiny period cannot make a
    // report storm (or a loop within one frame) and a huge one cannot end the reports.
    private static float Bounded(float interval)
    {
        var bounded = Math.Clamp(interval, MinInterval, MaxInterval);
        if (bounded != interval)
            Log.Warning(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"[FrameDistanceCallback] \"frame_distance_callback_interval\" of {interval} s is outside {MinInterval} to {MaxInterval} s; reporting every {bounded} s."));
        return bounded;
    }

    /// <summary>When destroyed: stops reporting and releases the handle.</summary>
    protected override void OnDestroy()
    {
        StopRoutine(_reportLoop);
        _bridge?.Dispose();
        _bridge = null;
    }

    // A failing report is logged and the next period reports again: one error answer or time-out
    // must not end the position reports for the rest of the run. A run of failures logs once.
    private IEnumerator ReportLoop()
    {
        var wait = new WaitForSeconds(m_Interval);
        while (true)
        {
            if (_bridge is null && !_obtained)
                ObtainBridge();
            try
            {
                Report();
                if (_failedReports > 0)
                    Log.Info("[FrameDistanceCallback] Reporting again after " + _failedReports + " failed report(s).");
                _failedReports = 0;
            }
            catch (Exception exception)
            {
                if (_failedReports++ == 0)
                    Log.Error("[FrameDistanceCallback] Reporting the position failed, trying again every period: " + exception.Message);
            }
            yield return wait;
        }
    }

    // Logs a failure once; a host that answers (with a bridge or with none) is not asked again.
    private void ObtainBridge()
    {
        try
        {
            _bridge = HostBridge.Obtain();
            _obtained = true;
        }
        catch (Exception exception)
        {
            if (!_obtainFailed)
                Log.Error("[FrameDistanceCallback] Failed to get TrailcastBridge instance: " + exception.Message);
            _obtainFailed = true;
        }
    }

    private void Report()
    {
        if (VideoPlayer is null || _bridge is null || _route is null)
            return;
        var distance = _route.MetresAtLoopedTime(VideoPlayer.LoopedTime, VideoPlayer.Duration);
        _bridge.SetFrameTimeAndDistance(VideoPlayer.CurrentTime, distance);
    }
}
