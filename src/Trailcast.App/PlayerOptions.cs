using Trailcast.Platform.Backend;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Interop.HostLink;
using Trailcast.Platform.Scene;

namespace Trailcast.App;

/// <summary>Which host answers the host contract.</summary>
public enum HostKind
{
    Simulator,
    Link,
    None,
}

/// <summary>The simulated machine.</summary>
public enum SimulatedMachine
{
    Treadmill,
    Bike,
}

/// <summary>Everything the command line decides, parsed and checked.</summary>
public sealed record PlayerOptions
{
    public HostKind Host { get; init; } = HostKind.Simulator;

    /// <summary>The host link's address, for <see cref="HostKind.Link"/>.</summary>
    public HostLinkEndpoint? HostAddress { get; init; }

    /// <summary>How long the player keeps trying to reach a host link at start-up.</summary>
    public TimeSpan HostConnectWindow { get; init; } = TimeSpan.FromSeconds(5);

    public SimulatedMachine Machine { get; init; } = SimulatedMachine.Treadmill;

    /// <summary>Whether the simulator's native library says the device is a tablet (a phone otherwise): the equipment modes' layouts follow it.</summary>
    public bool SimulatesTablet { get; init; } = true;

    public LaunchExtras Extras { get; init; } = LaunchExtras.Empty;

    /// <summary>With the simulator: race the newest run it kept (off with --no-ghost).</summary>
    public bool RacesKeptRun { get; init; } = true;

    public string DataDirectory { get; init; } = DefaultDataDirectory();

    /// <summary>The route chosen with --route, as the key its runs are kept under; null for the demo route or a host's.</summary>
    public string? RouteKey { get; init; }

    /// <summary>The network the player is made to see; null for the real one.</summary>
    public NetworkReachability? Network { get; init; }

    /// <summary>The window's size; null: the largest 16:9 window the screen holds.</summary>
    public WindowSize? WindowSize { get; init; }

    public bool Fullscreen { get; init; }

    /// <summary>Runs without a window (for scripted hosts and tests); the frame clock is still real time.</summary>
    public bool Headless { get; init; }

    /// <summary>Seconds of real time after which the player quits with the normal teardown.</summary>
    public double? QuitAfterSeconds { get; init; }

    /// <summary>The span of real time over which the frames shown are counted and logged; none when null.</summary>
    public double? FrameRateLogSeconds { get; init; }

    /// <summary>Where the last frame is written as PNG when the player quits.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Where the interface tree is written as JSON when the player quits.</summary>
    public string? DumpUiPath { get; init; }

    /// <summary>The screen to show: the workout, the dashboard ("dashboard"), the decoder's test panel ("perf-test"), or the interface toolkit's gallery ("ui-gallery").</summary>
    public string Screen { get; init; } = "workout";

    public bool ShowHelp { get; init; }

    /// <summary>The log file; null: <see cref="DefaultLogPath"/> in the data folder.</summary>
    public string? LogPath { get; init; }

    /// <summary>Every log line to the terminal too, not only warnings, errors and notices.</summary>
    public bool Verbose { get; init; }

    /// <summary>The log file in a data folder.</summary>
    public static string DefaultLogPath(string dataDirectory) => Path.Combine(dataDirectory, "logs", "trailcast.log");

    /// <summary>The user's data folder: $XDG_DATA_HOME/trailcast, else ~/.local/share/trailcast.</summary>
    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var root = string.IsNullOrEmpty(xdg)
            ? Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share")
            : xdg;
        return Path.Combine(root, "trailcast");
    }
}
