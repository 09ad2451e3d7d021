using Trailcast.Platform.Interop;
using Trailcast.Video;

namespace Trailcast.App;

/// <summary>
/// The grade of the route the player will open (the launch extra "video_info", else the demo
/// route's description), for a host in this process, before the player's scene exists.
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

    /// <summary>A string extra of the launch intent; null without a player activity or without the extra.</summary>
    internal static string? ReadStringExtra(string key)
    {
        if (JavaRuntime.FindClass(PlayerActivity.ClassName) is null)
            return null;
        using var activityClass = new JavaClass(PlayerActivity.ClassName);
        using var activity = activityClass.GetStaticObject("currentActivity");
        using var intent = activity?.CallObject("getIntent");
        return intent?.Call<string>("getStringExtra", key);
    }
}
