using System.Text.Json;
using System.Text.Json.Serialization;

namespace Trailcast.App.Routes;

/// <summary>
/// What the route library shows of a route, kept in its folder as "about.json" when it is added:
/// its name, the video's length, the route's distance and climb (from its GPS track), whether it
/// carries a motion field and a track, when it was added, and how far into the video its track
/// starts (the import's offset; none for a route added before it was kept).
/// </summary>
public sealed record RouteAbout(
    string Name,
    double DurationSeconds,
    double? Metres,
    double? ClimbMetres,
    bool HasField,
    bool HasTrack,
    DateTime AddedUtc,
    double? OffsetSeconds = null)
{
    public const string FileName = "about.json";

    private static readonly JsonSerializerOptions s_json = new()
    {
        WriteIndented = true,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
    };

    public void Write(string folder) => File.WriteAllText(Path.Combine(folder, FileName), JsonSerializer.Serialize(this, s_json) + "\n");

    /// <summary>The route's about file, or null when it is missing or unusable.</summary>
    public static RouteAbout? Read(string folder)
    {
        try
        {
            var path = Path.Combine(folder, FileName);
            var file = new FileInfo(path);
            // A hand-edited or foreign file is not read whole when it is far larger than this one can be.
            if (!file.Exists || file.Length > 64 * 1024)
                return null;
            return JsonSerializer.Deserialize<RouteAbout>(File.ReadAllText(path), s_json);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException)
        {
            return null;
        }
    }
}
