namespace Trailcast.Platform.Interop;

/// <summary>
/// What the device platform tells about the device itself: the system locale as an IETF language
/// tag ("de-DE", "zh-Hant-TW") and the platform's API level. On the desktop the locale comes from
/// the user's own locale settings.
/// </summary>
public sealed record DeviceConfiguration(string LanguageTag, int SdkLevel)
{
    /// <summary>The API level the desktop reports: recent enough for the locale-list calls.</summary>
    public const int DesktopSdkLevel = 34;

    /// <summary>The desktop's configuration: its locale settings (<see cref="SystemLocale"/>) and <see cref="DesktopSdkLevel"/>.</summary>
    public static DeviceConfiguration FromEnvironment() =>
        new(SystemLocale.LanguageTagFrom(Environment.GetEnvironmentVariable), DesktopSdkLevel);
}
