using Ostrel.Export;
using Trailcast.MotionField;
using Trailcast.Platform.Logging;

namespace Trailcast.App.Routes;

/// <summary>The positions along a library route's GPS track, for the export of a workout on it.</summary>
public static class RouteTrackPositions
{
    /// <summary>The positions of the library route of that name, or null when it has no usable track.</summary>
    public static RoutePositions? Of(RouteLibrary library, string routeName)
    {
        if (library.Find(routeName) is not { About: { HasTrack: true } about } route)
            return null;
        var gpx = Path.Combine(route.Folder, RouteLibrary.TrackName);
        if (!File.Exists(gpx))
            return null;
        try
        {
            var track = GpxTrack.Read(gpx, about.OffsetSeconds ?? 0, about.DurationSeconds > 0 ? about.DurationSeconds : null);
            return track.Positions.Count >= 2 ? new RoutePositions(track.Positions) : null;
        }
        catch (ToolException exception)
        {
            Log.Warning($"[Export] The track of the route '{routeName}' gives no positions: {exception.Message}");
            return null;
        }
    }
}
