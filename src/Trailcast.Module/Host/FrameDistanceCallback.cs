using System.Collections;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.Routines;
using Trailcast.Video;

namespace Trailcast.Host;

/// <summary>
/// Reports the video position and the route distance it stands for to the host, at a fixed period
/// for the whole run ("setFrameTimeAndDistance"), the first report in its first frame. Distance is
/// the route distance at the position (<see cref="RouteMap"/>: the description's distance marks, else
/// video time at the speed routes are recorded at, 20 km/h ridden, 10 km/h on foot), counting every
/// lap of a looping route, so that it keeps growing while the position starts over.
/// Holds its own handle on the host's bridge object. Main thread only.
/// </summary>
public sealed class FrameDistanceCallback : Component
{
    /// <summary>Report period when no valid one is configured, in seconds.</summary>
    public const float DefaultInterval = 0.2f;

    // Design-time references; either may be missing.
    public VideoPlayerView? VideoPlayer;
    public LaunchParameters? m_LaunchParameters;

    private HostBridge? bridge;
    private RouteMap? _route;
    private float m_Interval = DefaultInterval;
    private Routine? _reportLoop;

    /// <summary>
    /// When first active: takes the bridge handle, reads the workout kind and the period, and starts
    /// reporting. A failure here propagates to the log and no loop starts.
    /// </summary>
    protected override void OnStart()
    {
        bridge = HostBridge.Obtain();
        _route = RouteMap.For(VideoPlayer?.Info, isRiding: LaunchIntentReader.ReadInt("work_type", 1) == 2);
        m_Interval = m_LaunchParameters is not null && m_LaunchParameters.FrameDistanceCallbackInterval > 0
            ? m_LaunchParameters.FrameDistanceCallbackInterval
            : DefaultInterval;
        _reportLoop = StartRoutine(ReportLoop());
    }

    /// <summary>When destroyed: stops reporting and releases the handle.</summary>
    protected override void OnDestroy()
    {
        StopRoutine(_reportLoop);
        bridge?.Dispose();
        bridge = null;
    }

    private IEnumerator ReportLoop()
    {
        var wait = new WaitForSeconds(m_Interval);
        while (true)
        {
            Report();
            yield return wait;
        }
    }

    private void Report()
    {
        if (VideoPlayer is null || bridge is null || _route is null)
            return;
        var distance = _route.MetresAtLoopedTime(VideoPlayer.LoopedTime, VideoPlayer.Duration);
        bridge.SetFrameTimeAndDistance(VideoPlayer.CurrentTime, distance);
    }
}
