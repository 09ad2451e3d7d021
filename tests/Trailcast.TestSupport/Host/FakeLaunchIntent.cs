using Trailcast.Platform.Interop;

namespace Trailcast.TestSupport.Host;

/// <summary>Installs the player activity with the launch extras a test wants.</summary>
public static class FakeLaunchIntent
{
    /// <summary>Installs extras given as key=value pairs ("uses_metric_system=true", "burn_rate_scale_range_type=0").</summary>
    public static LaunchExtras Install(params string[] pairs)
    {
        var extras = LaunchExtras.Empty;
        foreach (var pair in pairs)
            extras = extras.With(pair);
        PlayerActivity.Install(extras);
        return extras;
    }

    /// <summary>Withdraws the player activity, so reading the launch intent fails.</summary>
    public static void Uninstall() => JavaRuntime.UnregisterClass(PlayerActivity.ClassName);
}
