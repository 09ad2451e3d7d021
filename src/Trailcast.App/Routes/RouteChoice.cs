using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Trailcast.App.Routes;

/// <summary>
/// What `--route NAME|PATH` plays: a route of the library, a prepared route's description (a
/// .json file), or a plain video, which plays without a field. It becomes the launch extra
/// "video_info" with the video's URL made absolute, and a key under which the simulator keeps the
/// runs on that route, so that each route races its own last run.
/// </summary>
public sealed record RouteChoice(string VideoInfo, string Key)
{
    // A description is a small document; a larger file named by mistake is not read whole.
    private const long MaximumDescriptionBytes = 1 << 20;

    public static RouteChoice Resolve(string value, string dataDirectory)
    {
        var library = new RouteLibrary(dataDirectory);
        if (library.Find(value) is { } route)
            return new RouteChoice(FromDescription(route.DescriptionPath), route.Name);
        if (Directory.Exists(value))
            throw new UsageException($"--route {value}: a folder is not a route; give a route's name, its route.json or a video.");
        if (!File.Exists(value))
            throw new UsageException($"--route {value}: there is no route of that name in the library (trailcast route list shows them) and no such file.");
        var path = Path.GetFullPath(value);
        var key = "file-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(path)))[..16];
        if (path.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            return new RouteChoice(FromDescription(path), key);
        return new RouteChoice(new JsonObject { ["name"] = Path.GetFileNameWithoutExtension(path), ["url"] = path }.ToJsonString(), key);
    }

    // The description with its URL, relative to its own folder (escaped as a URL is), made an absolute path: the plug-in opens a path as it stands.
    private static string FromDescription(string path)
    {
        JsonObject description;
        try
        {
            if (new FileInfo(path).Length > MaximumDescriptionBytes)
                throw new UsageException($"--route {path}: at {new FileInfo(path).Length} bytes it is not a route description.");
            description = JsonNode.Parse(File.ReadAllText(path)) as JsonObject
                ?? throw new UsageException($"--route {path}: a route description is a JSON object.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or JsonException)
        {
            throw new UsageException($"--route {path}: the route description cannot be read: {exception.Message}");
        }
        if (description["url"] is JsonValue url && url.TryGetValue<string>(out var text) && !Uri.TryCreate(text, UriKind.Absolute, out _))
            description["url"] = Path.GetFullPath(Path.Combine(Path.GetDirectoryName(path)!, Uri.UnescapeDataString(text)));
        return description.ToJsonString();
    }
}
