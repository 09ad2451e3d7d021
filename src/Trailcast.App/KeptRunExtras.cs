using Trailcast.Platform.Interop;
using Trailcast.Simulator.Host;

namespace Trailcast.App;

/// <summary>
/// What the built-in simulator's launch adds, as a host that keeps runs would: the route strip, the
/// route that loops, and the newest run it kept to race ("ghost_run_path"). Extras given on the
/// command line win.
/// </summary>
public static class KeptRunExtras
{
    /// <summary>The folder under the data folder where the simulator keeps the runs it receives.</summary>
    public static string Folder(string dataDirectory) => Path.Combine(dataDirectory, "kept-runs");

    public static LaunchExtras Apply(LaunchExtras extras, string dataDirectory, bool racesKeptRun)
    {
        if (!extras.Contains("shows_route_progress"))
            extras = extras.WithBoolean("shows_route_progress", true);
        if (!extras.Contains("loops_route"))
            extras = extras.WithBoolean("loops_route", true);
        if (racesKeptRun && !extras.Contains("ghost_run_path") && RunKeeper.Newest(Folder(dataDirectory)) is { } newest)
            extras = extras.WithString("ghost_run_path", newest);
        return extras;
    }
}
