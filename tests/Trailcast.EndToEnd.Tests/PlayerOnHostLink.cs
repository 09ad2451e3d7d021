using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests;

/// <summary>A headless player connected to a scripted host on the host link, torn down with the test.</summary>
internal sealed class PlayerOnHostLink : IDisposable
{
    public static readonly TimeSpan Timeout = TimeSpan.FromSeconds(20);

    private readonly string _dataFolder = Directory.CreateTempSubdirectory("trailcast-e2e-").FullName;

    public PlayerOnHostLink(Action<ScriptedHost>? script = null, params string[] extraArguments)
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
        script?.Invoke(Host);
        Host.Listen();
        Player = PlayerProcess.Start(["--headless", "--host", Host.Address, "--data-dir", _dataFolder, "--quit-after", "60", .. extraArguments]);
        Host.WaitForPlayer(Timeout);
    }

    public ScriptedHost Host { get; }

    public PlayerProcess Player { get; }

    public string DataFolder => _dataFolder;

    /// <summary>The name the player gave for its message receiver.</summary>
    public string ReceiverName => Host.WaitForCall("onTrailcastLoaded", Timeout).Args[0].GetString()!;

    public void Dispose()
    {
        Player.Dispose();
        Host.Dispose();
        Directory.Delete(_dataFolder, recursive: true);
    }
}
