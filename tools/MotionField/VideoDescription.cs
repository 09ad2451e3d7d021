using System.Text.Json;

namespace Trailcast.MotionField;

/// <summary>Writes the video description JSON that the player reads for a route video.</summary>
public static class VideoDescription
{
    /// <summary>Writes <paramref name="jsonPath"/> for the route video at <paramref name="videoPath"/> (stored as an absolute file URL).</summary>
    public static void Write(string jsonPath, string videoPath, string name, int motionRows, string? description = null)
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
        File.WriteAllText(jsonPath, JsonSerializer.Serialize(document, new JsonSerializerOptions { WriteIndented = true }) + "\n");
    }

    /// <summary>The description path next to a video: same name, ".json".</summary>
    public static string PathNextTo(string videoPath) => Path.ChangeExtension(videoPath, ".json");
}
