using Trailcast.Platform.Interop;

namespace Trailcast.TestSupport.Host;

/// <summary>Installs the player activity with the launch extras a test wants.</summary>
public static class FakeLaunchIntent
{
    /// <summary>The device the tests run on unless they say otherwise: US English, a recent API level.</summary>
    public static readonly DeviceConfiguration Device = new("en-US", DeviceConfiguration.DesktopSdkLevel);

    /// <summary>Installs extras given as key=value pairs ("uses_metric_system=true", "burn_rate_scale_range_type=0") on <see cref="Device"/>.</summary>
    public static LaunchExtras Install(params string[] pairs) => Install(Device, pairs);

    /// <summary>Installs extras on a device of the test's choosing (its system locale and API level).</summary>
    public static LaunchExtras Install(DeviceConfiguration device, params string[] pairs)
    {
        var extras = LaunchExtras.Empty;
        foreach (var pair in pairs)
            extras = extras.With(pair);
        PlayerActivity.Install(extras, device);
        return extras;
    }

    /// <summary>Withdraws the player activity, so reading the launch intent fails.</summary>
    public static void Uninstall() => JavaRuntime.UnregisterClass(PlayerActivity.ClassName);
}
