using System.Text.Json;
using System.Text.Json.Nodes;

namespace Trailcast.Tools.ReferenceBench;

/// <summary>
/// The route both players play: its video file, the description the player is handed (none for the
/// player's own demo route) and the speed it was recorded at, from its distance marks. A route with
/// marks plays at the belt speed over the recorded speed, so the belt speed of a rate follows from it.
/// </summary>
internal sealed record Route(string Video, string? Description, double? RecordedKilometresPerHour)
{
    // The marks over the span a case plays (settling and measuring at up to rate 1.5).
    private const double MarkedSeconds = 30;

    /// <summary>Reads a description; <paramref name="handOver"/> makes it the player's route (else it plays its demo route, the same file).</summary>
    public static Route Read(string path, bool handOver)
    {
        var description = JsonNode.Parse(File.ReadAllText(path))!.AsObject();
        var url = description["url"]?.GetValue<string>() ?? throw new BenchException($"{path} names no video (\"url\")");
        var video = Uri.TryCreate(url, UriKind.Absolute, out var absolute) ? absolute.LocalPath : Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, url));
        if (!File.Exists(video))
            throw new BenchException($"the video {video} of {path} is not there");
        description["url"] = video;
        return new Route(video, handOver ? description.ToJsonString() : null, RecordedSpeed(description));
    }

    // Kilometres an hour from the first mark to the last one within the measured span, or null without marks.
    private static double? RecordedSpeed(JsonObject description)
    {
        if (description["distanceMarks"] is not JsonArray marks || marks.Count < 2)
            return null;
        var first = Mark(marks[0]!);
        var last = first;
        foreach (var node in marks)
        {
            var mark = Mark(node!);
            if (mark.Seconds > MarkedSeconds)
                break;
            last = mark;
        }
        return last.Seconds > first.Seconds ? (last.Metres - first.Metres) / (last.Seconds - first.Seconds) * 3.6 : null;
    }

    private static (double Seconds, double Metres) Mark(JsonNode mark) => (mark[0]!.GetValue<double>(), mark[1]!.GetValue<double>());

    /// <summary>Writes the launch extras that hand the description over into <paramref name="folder"/>; null without one.</summary>
    public string? WriteExtras(string folder)
    {
        if (Description is null)
            return null;
        var path = Path.Combine(folder, "extras.json");
        File.WriteAllText(path, JsonSerializer.Serialize(new Dictionary<string, string> { ["video_info"] = Description }));
        return path;
    }
}
