using System.Text.Json;

namespace Trailcast.MotionField;

/// <summary>Writes the video description JSON that the player reads for a route video.</summary>
public static class VideoDescription
{
    /// <summary>
    /// Writes <paramref name="jsonPath"/> for the route video at <paramref name="videoPath"/> (stored as an absolute file URL),
    /// with the route distance at points of the video when known ("distanceMarks": [video seconds, route metres] pairs).
    /// </summary>
    public static void Write(string jsonPath, string videoPath, string name, int motionRows, string? description = null,
        IReadOnlyList<(double Seconds, double Metres)>? distanceMarks = null)
    {
        var document = new Dictionary<string, object>
        {
            ["version"] = 1,
            ["name"] = name,
            ["url"] = new Uri(Path.GetFullPath(videoPath)).AbsoluteUri,
            ["motionFlow"] = motionRows,
            ["startTime"] = 0,
        };
        if (description is not null) document["description"] = description;
        if (distanceMarks is { Count: >= 2 })
            document["distanceMarks"] = distanceMarks.Select(m => new[] { Math.Round(m.Seconds, 3), Math.Round(m.Metres, 3) }).ToArray();
        File.WriteAllText(jsonPath, JsonSerializer.Serialize(document, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>The description path next to a video: same name, ".json".</summary>
    public static string PathNextTo(string videoPath) => Path.ChangeExtension(videoPath, ".json");
}
