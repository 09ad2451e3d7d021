using System.Globalization;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Video;

namespace Trailcast.Host;

/// <summary>
/// Reports the video's length and the route's distance to the host once ("onVideoLoaded"), in the
/// first frame in which the decoder knows the duration. Distance is the route distance at the end of
/// the video by the description's distance marks, else the length at the speed the routes are
/// recorded at: 20 km/h ridden, 10 km/h on foot. Its failures are logged, never fatal.
/// Holds its own handle on the host's bridge object. Main thread only.
/// </summary>
public sealed class VideoLoadedCallback : Component
{
    // Design-time reference.
    public VideoPlayerView? m_VideoPlayer;

    private HostBridge? m_Bridge;
    private bool m_IsRiding;
    private bool m_HasInvokedCallback;

    /// <summary>When first active: takes the bridge handle and reads the workout kind; each failure is logged and passed over.</summary>
    protected override void OnStart()
    {
        try
        {
            m_Bridge = HostBridge.Obtain();
        }
        catch (Exception exception)
        {
            Log.Error("Failed to get TrailcastBridge instance: " + exception.Message);
        }
        try
        {
            m_IsRiding = LaunchIntentReader.ReadInt("work_type", 1) == 2;
        }
        catch (Exception exception)
        {
            Log.Error("Failed to get workout type: " + exception.Message);
        }
    }

    /// <summary>Every frame until the report is made: reports as soon as the duration is positive.</summary>
    protected override void OnUpdate()
    {
        if (m_HasInvokedCallback || m_VideoPlayer?.decoder is not { } decoder)
            return;
        var durationUs = decoder.TotalDurationUs;
        if (durationUs <= 0)
            return;
        SendVideoInfo(durationUs);
        m_HasInvokedCallback = true;
    }

    /// <summary>When destroyed: releases the handle.</summary>
    protected override void OnDestroy()
    {
        m_Bridge?.Dispose();
        m_Bridge = null;
    }

    private void SendVideoInfo(long durationUs)
    {
        var seconds = durationUs / 1_000_000.0;
        double metres;
        var route = RouteMap.For(m_VideoPlayer?.Info, m_IsRiding);
        if (route.HasMarks)
        {
            metres = route.MetresAt(seconds);
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "Sending video info to native: Duration={0} seconds, Distance={1} meters (from the route's distance marks)", seconds, metres));
        }
        else
        {
            var speed = m_IsRiding ? 20 : 10;
            metres = seconds / 3600 * speed * 1000;
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "Sending video info to native: Duration={0} seconds, Distance={1} meters (Riding={2}, Speed={3} km/h)",
                seconds, metres, m_IsRiding, speed));
        }
        if (m_Bridge is null)
            return;
        try
        {
            m_Bridge.OnVideoLoaded(seconds, metres);
        }
        catch (Exception exception)
        {
            Log.Error("Failed to call setVideoInfo on native bridge: " + exception.Message);
        }
    }
}
