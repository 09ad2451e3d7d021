using Trailcast.Platform.Interop;
using Trailcast.Simulator.Host;

namespace Trailcast.App;

/// <summary>
/// What the built-in simulator's launch adds, as a host that keeps runs would: the route strip, the
/// route that loops, and the newest run it kept on the same route to race ("ghost_run_path"). The
/// demo route's runs are kept in the folder itself, a chosen route's in a folder of its own in it.
/// Extras given on the command line win.
/// </summary>
public static class KeptRunExtras
{
    /// <summary>The folder under the data folder where the simulator keeps the runs it receives on a route (null: the demo route).</summary>
    public static string Folder(string dataDirectory, string? routeKey = null) =>
        routeKey is null ? Path.Combine(dataDirectory, "kept-runs") : Path.Combine(dataDirectory, "kept-runs", "routes", routeKey);

    public static LaunchExtras Apply(LaunchExtras extras, string dataDirectory, bool racesKeptRun, string? routeKey = null)
    {
        if (!extras.Contains("shows_route_progress"))
            extras = extras.WithBoolean("shows_route_progress", true);
        if (!extras.Contains("loops_route"))
            extras = extras.WithBoolean("loops_route", true);
        if (racesKeptRun && !extras.Contains("ghost_run_path") && RunKeeper.Newest(Folder(dataDirectory, routeKey)) is { } newest)
            extras = extras.WithString("ghost_run_path", newest);
        return extras;
    }
}
