using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests;

/// <summary>A player (headless, or in a window) connected to a scripted host on the host link, torn down with the test.</summary>
internal sealed class PlayerOnHostLink : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(45);

    private readonly string _dataFolder = Directory.CreateTempSubdirectory("trailcast-e2e-").FullName;

    public PlayerOnHostLink(Action<ScriptedHost>? script = null, params string[] extraArguments)
        : this(script, inWindow: false, extraArguments)
    {
    }

    public PlayerOnHostLink(Action<ScriptedHost>? script, bool inWindow, params string[] extraArguments)
    {
        Host = new ScriptedHost()
            .Answer("isConsoleConnected", true)
            .Answer("getOption", 0)
            .Answer("getWorkoutState", 0)
            .Answer("getUserWeightInKilograms", 72.5)
            .Answer("startWorkout", true)
            .Answer("pauseWorkout", true)
            .Answer("stopWorkout", true)
            .Answer("getMetricsCount", 0)
            .Answer("getVolumeChannelsCount", 0);
        // Runs before Listen and before the player starts, so the caller's answers are in place
        // when the player's first call arrives.
        script?.Invoke(Host);
        Host.Listen();
        string[] arguments = ["--host", Host.Address, "--data-dir", _dataFolder, "--quit-after", "60", .. extraArguments];
        Player = inWindow ? PlayerProcess.StartInWindow(arguments) : PlayerProcess.Start(["--headless", .. arguments]);
        Host.WaitForPlayer(Timeout);
    }

    public ScriptedHost Host { get; }

    public PlayerProcess Player { get; }

    public string DataFolder => _dataFolder;

    /// <summary>The name the player gave for its message receiver.</summary>
    public string ReceiverName => Player.Awaiting(() => Host.WaitForCall("onTrailcastLoaded", Timeout)).Args[0].GetString()!;

    public void Dispose()
    {
        // The player goes first, as it works with the host and the folder that the next two steps
        // take away.
        Player.Dispose();
        Host.Dispose();
        Directory.Delete(_dataFolder, recursive: true);
    }
}
