using System.Globalization;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Localization;
using Trailcast.Video;

namespace Trailcast.App;

/// <summary>
/// What a host in this process needs of the route and the language before the player's scene
/// exists: the grade of the route the player will open (the launch extra "video_info", else the
/// demo route's description), and the player's string table in the launch language.
/// </summary>
public static class RouteTerrainSource
{
    /// <summary>A description larger than this is no route description.</summary>
    private const long MaximumDescriptionBytes = 4 * 1024 * 1024;

    /// <summary>The grade in percent at a distance in metres of the route to be played; null for a level route.</summary>
    public static Func<double, double>? GradeOfLaunchRoute()
    {
        var text = ReadStringExtra("video_info");
        if (string.IsNullOrEmpty(text))
        {
            var path = Path.Combine(AppContext.BaseDirectory, "assets", "videos", "testvideo.json");
            var file = new FileInfo(path);
            if (!file.Exists || file.Length > MaximumDescriptionBytes || (file.Attributes & FileAttributes.ReparsePoint) != 0)
                return null;
            text = File.ReadAllText(path);
        }
        return RouteTerrain.From(new VideoInfo(text)) is { } terrain ? terrain.GradeAt : null;
    }

    /// <summary>Looks up the player's string table in the launch language ("language_code", else the system's, else English).</summary>
    public static Func<string, string> Localizer()
    {
        var service = new LocalizationService(Path.Combine(AppContext.BaseDirectory, "assets", "strings"));
        var code = ReadStringExtra("language_code") is { Length: > 0 } launch ? launch : CultureInfo.CurrentUICulture.Name;
        service.SelectedLocale = service.GetLocale(code) ?? service.GetLocale(code.Split('-')[0]) ?? service.GetLocale("en");
        return key =>
        {
            var text = service.GetLocalizedString("MovraString Table", key);
            return text.Contains(LocalizationService.NoTranslationFound, StringComparison.Ordinal) ? key : text;
        };
    }

    private static string? ReadStringExtra(string key)
    {
        if (JavaRuntime.FindClass(PlayerActivity.ClassName) is null)
            return null;
        using var activityClass = new JavaClass(PlayerActivity.ClassName);
        using var activity = activityClass.GetStaticObject("currentActivity");
        using var intent = activity?.CallObject("getIntent");
        return intent?.Call<string>("getStringExtra", key);
    }
}
