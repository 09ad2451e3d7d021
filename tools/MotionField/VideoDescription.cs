using System.Text.Json;

namespace Trailcast.MotionField;

/// <summary>Writes the video description JSON that the player reads for a route video.</summary>
public static class VideoDescription
{
    /// <summary>
    /// Writes <paramref name="jsonPath"/> for the route video at <paramref name="videoPath"/>, whose URL
    /// is stored relative to the description's folder ("testvideo.mp4"): a generated file names no
    /// folder of the machine that made it, so a copied checkout still finds its video. The route
    /// distance at points of the video goes with it when known ("distanceMarks": [video seconds,
    /// route metres] pairs), and with them the route's elevation at each mark when known
    /// ("elevations", metres, one per mark).
    /// </summary>
    public static void Write(string jsonPath, string videoPath, string name, int motionRows, string? description = null,
        IReadOnlyList<(double Seconds, double Metres)>? distanceMarks = null, IReadOnlyList<double>? elevations = null)
    {
        var document = new Dictionary<string, object>
        {
            ["version"] = 1,
            ["name"] = name,
            ["url"] = RelativeUrl(Path.GetDirectoryName(Path.GetFullPath(jsonPath))!, Path.GetFullPath(videoPath)),
            ["motionFlow"] = motionRows,
            ["startTime"] = 0,
        };
        if (description is not null) document["description"] = description;
        if (distanceMarks is { Count: >= 2 })
        {
            document["distanceMarks"] = distanceMarks.Select(m => new[] { Math.Round(m.Seconds, 3), Math.Round(m.Metres, 3) }).ToArray();
            if (elevations is not null && elevations.Count == distanceMarks.Count)
                document["elevations"] = elevations.Select(e => Math.Round(e, 2)).ToArray();
        }
        File.WriteAllText(jsonPath, JsonSerializer.Serialize(document, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>The video's path from the folder as a relative URL: '/' between segments, each escaped.</summary>
    public static string RelativeUrl(string folder, string videoPath) =>
        string.Join('/', Path.GetRelativePath(folder, videoPath).Split(Path.DirectorySeparatorChar).Select(Uri.EscapeDataString));

    /// <summary>The description path next to a video: same name, ".json".</summary>
    public static string PathNextTo(string videoPath) => Path.ChangeExtension(videoPath, ".json");
}
