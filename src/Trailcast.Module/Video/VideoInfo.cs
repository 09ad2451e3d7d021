using System.Globalization;
using System.Text.Json;
using Trailcast.Platform.Logging;

namespace Trailcast.Video;

/// <summary>
/// The parsed video description: where the plug-in opens the route video, where it starts, and
/// whether it carries a motion field. Created once, adjusted by the launch parameters, then shared
/// with the decoder for as long as it lives.
/// </summary>
public sealed class VideoInfo
{
    private static readonly OutsideValueRule StartTimes = new("[VideoInfo] description");

    /// <summary>Version of the description format; parsed, not used.</summary>
    public float version;

    /// <summary>Display name of the route; parsed, not used.</summary>
    public string? name;

    /// <summary>Where the plug-in opens the video from, passed to it unchanged (a built-in description's relative URL is made absolute first).</summary>
    public string? url;

    /// <summary>Free text; parsed, not used.</summary>
    public string? description;

    /// <summary>Start position in the plug-in's unit (seconds), used when <see cref="useStartPercent"/> is false.</summary>
    public double startTime;

    /// <summary>Start position as a fraction of the video's length, used when <see cref="useStartPercent"/> is true.</summary>
    public double startPercent;

    /// <summary>Which of the two start positions applies.</summary>
    public bool useStartPercent;

    /// <summary>The video carries a motion field and may be played with motion interpolation.</summary>
    public bool interpolation;

    /// <summary>The description's "motionFlow" value as read; only whether it is positive matters.</summary>
    public int motionflowLines;

    /// <summary>
    /// The video comes over the network: its URL names a scheme other than "file" (a path, a
    /// "file:" URL or no URL at all is local and needs no network).
    /// </summary>
    public bool IsStreamed =>
        !string.IsNullOrEmpty(url) && Uri.TryCreate(url, UriKind.Absolute, out var uri) && !uri.IsFile;

    /// <summary>
    /// The route as a person reads it in a log line: its name and where it is, without the URL's
    /// query (which can carry an access token) and without control characters (which a terminal
    /// would obey).
    /// </summary>
    public string DisplayName
    {
        get
        {
            var where = url ?? "";
            var query = where.IndexOfAny(['?', '#']);
            if (query >= 0)
                where = where[..query];
            var text = string.IsNullOrWhiteSpace(name) ? where : $"{name} ({where})";
            return string.Create(text.Length, text, static (span, source) =>
            {
                for (var i = 0; i < span.Length; i++)
                    span[i] = char.IsControl(source[i]) ? '\uFFFD' : source[i];
            });
        }
    }

    /// <summary>
    /// The route distance at points of the video ("distanceMarks": [video seconds, route metres]
    /// pairs, rising in both); empty when the description has none or they do not rise.
    /// </summary>
    public DistanceMark[] distanceMarks = [];

    /// <summary>
    /// Parses a description: "version", "name", "description", "url", "motionFlow" (interpolation
    /// when positive), then "startPercent" (limited to 0..1) or, when that is missing or null,
    /// "startTime". Missing strings stay absent and missing or non-numeric numbers read as 0. Text
    /// that is no JSON object reads as an empty description (absent URL), with a warning.
    /// "distanceMarks" that are not pairs of finite numbers rising in both, or that lie or run beyond
    /// anything a route can be, are ignored with a warning.
    /// </summary>
    public VideoInfo(string? json)
    {
        motionflowLines = 30;
        var root = ParseObject(json);

        version = (float)Number(root, "version");
        name = Text(root, "name");
        description = Text(root, "description");
        url = Text(root, "url");

        motionflowLines = Integer(root, "motionFlow");
        interpolation = motionflowLines > 0;

        distanceMarks = Marks(root);

        if (root.TryGetProperty("startPercent", out var percent) && percent.ValueKind != JsonValueKind.Null)
        {
            useStartPercent = true;
            startPercent = Math.Max(Math.Min(Number(percent), 1.0), 0.0);
        }
        else
        {
            startTime = StartTimes.Accept(OutsideQuantity.VideoStartTime, Number(root, "startTime"), 0);
            useStartPercent = false;
        }
    }

    /// <summary>
    /// Turns a URL relative to the description's own file ("testvideo.mp4" for a video next to it)
    /// into the absolute file URL under the folder the description was read from, so that a copied
    /// or moved folder of routes still finds its videos. Absolute URLs and paths stay as they are.
    /// </summary>
    public void ResolveRelativeTo(string descriptionFolder)
    {
        if (string.IsNullOrEmpty(url) || Uri.TryCreate(url, UriKind.Absolute, out _))
            return;
        var folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(descriptionFolder)) + "/";
        // The base as a file URL first: a plain path would escape the reference's escapes again.
        url = new Uri(new Uri(new Uri(folder).AbsoluteUri), url).AbsoluteUri;
    }

    private static JsonElement ParseObject(string? json)
    {
        if (json is not null)
        {
            try
            {
                using var document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
                if (document.RootElement.ValueKind == JsonValueKind.Object)
                    return document.RootElement.Clone();
            }
            catch (JsonException)
            {
            }
        }
        Log.Warning("[VideoInfo] The video description is not a JSON object; it is read as an empty one.");
        using var empty = JsonDocument.Parse("{}");
        return empty.RootElement.Clone();
    }

    // The marks must rise in both time and distance, so that position and distance map one to one.
    private static DistanceMark[] Marks(JsonElement root)
    {
        if (!root.TryGetProperty("distanceMarks", out var list) || list.ValueKind == JsonValueKind.Null)
            return [];
        if (list.ValueKind != JsonValueKind.Array)
            return IgnoredMarks("they are not a list");
        var marks = new DistanceMark[list.GetArrayLength()];
        var index = 0;
        foreach (var pair in list.EnumerateArray())
        {
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2
                || !Finite(pair[0], out var seconds) || !Finite(pair[1], out var metres) || seconds < 0 || metres < 0)
                return IgnoredMarks($"mark {index + 1} is not a pair of video seconds and route metres");
            if (seconds > OutsideQuantity.DistanceMarkSeconds.Max || metres > OutsideQuantity.DistanceMarkMetres.Max)
                return IgnoredMarks(string.Create(CultureInfo.InvariantCulture,
                    $"mark {index + 1} lies beyond {OutsideQuantity.DistanceMarkSeconds.Max} s or {OutsideQuantity.DistanceMarkMetres.Max} m"));
            if (index > 0 && (seconds <= marks[index - 1].Seconds || metres <= marks[index - 1].Metres))
                return IgnoredMarks($"mark {index + 1} does not rise in both time and distance");
            if (index > 0 && (metres - marks[index - 1].Metres) / (seconds - marks[index - 1].Seconds) > OutsideQuantity.DistanceMarkMetresPerSecond.Max)
                return IgnoredMarks(string.Create(CultureInfo.InvariantCulture,
                    $"the route runs faster than {OutsideQuantity.DistanceMarkMetresPerSecond.Max} m/s before mark {index + 1}"));
            marks[index++] = new DistanceMark(seconds, metres);
        }
        return marks;
    }

    private static DistanceMark[] IgnoredMarks(string reason)
    {
        Log.Warning("[VideoInfo] The distance marks are ignored: " + reason + ".");
        return [];
    }

    private static bool Finite(JsonElement value, out double number)
    {
        number = 0;
        return value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out number) && double.IsFinite(number);
    }

    // A text holding an escaped lone surrogate cannot be read as a string: it counts as absent.
    private static string? Text(JsonElement root, string key)
    {
        if (!root.TryGetProperty(key, out var value) || value.ValueKind != JsonValueKind.String)
            return null;
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException)
        {
            Log.Warning("[VideoInfo] The description's \"" + key + "\" is no valid text; it is left out.");
            return null;
        }
    }

    private static double Number(JsonElement root, string key) =>
        root.TryGetProperty(key, out var value) ? Number(value) : 0;

    private static double Number(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var number) && double.IsFinite(number) ? number : 0;

    // An integer key: a fraction is cut off, a value beyond the 32-bit range saturates.
    private static int Integer(JsonElement root, string key)
    {
        var number = Number(root, key);
        return (int)Math.Clamp(Math.Truncate(number), int.MinValue, int.MaxValue);
    }
}
