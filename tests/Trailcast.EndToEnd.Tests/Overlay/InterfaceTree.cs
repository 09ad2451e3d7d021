using System.Numerics;
using System.Text.Json;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests.Overlay;

/// <summary>The scene tree a player wrote with --dump-ui: each object's window rectangle, opacity and activity by name.</summary>
internal sealed class InterfaceTree
{
    private readonly Dictionary<string, JsonElement> _byName = [];
    private readonly JsonDocument _document;

    private InterfaceTree(string json)
    {
        _document = JsonDocument.Parse(json);
        foreach (var root in _document.RootElement.EnumerateArray())
            Index(root);
    }

    /// <summary>Lays the workout screen out headless at a window size with these arguments and reads its tree.</summary>
    public static InterfaceTree Of(string size, string folder, params string[] arguments)
    {
        var dump = Path.Combine(folder, $"layout-{size}.json");
        using var player = PlayerProcess.Start(["--headless", "--host", "none", "--window", size, "--quit-after", "1",
            "--dump-ui", dump, "--data-dir", Path.Combine(folder, "layout-data"), .. arguments]);
        Assert.Equal(0, player.WaitForExit(TimeSpan.FromSeconds(60)));
        return Read(dump);
    }

    public static InterfaceTree Read(string path) => new(File.ReadAllText(path));

    /// <summary>The first object of that name, depth first.</summary>
    public JsonElement this[string name] => _byName.TryGetValue(name, out var node) ? node : throw new KeyNotFoundException($"No '{name}' in the interface tree.");

    /// <summary>The first object of that name inside the first object named <paramref name="parent"/>, depth first.</summary>
    public JsonElement Under(string parent, string name) =>
        Find(this[parent], name) ?? throw new KeyNotFoundException($"No '{name}' under '{parent}' in the interface tree.");

    /// <summary>The middle of an object's window rectangle.</summary>
    public static Vector2 Centre(JsonElement node)
    {
        var rect = node.GetProperty("rect");
        return new Vector2(
            (float)(rect.GetProperty("x").GetDouble() + rect.GetProperty("width").GetDouble() / 2),
            (float)(rect.GetProperty("y").GetDouble() + rect.GetProperty("height").GetDouble() / 2));
    }

    /// <summary>A label's text as it reads (the "text" field).</summary>
    public string Text(string name) => this[name].GetProperty("text").GetString()!;

    /// <summary>The middle of an object's window rectangle.</summary>
    public Vector2 Centre(string name)
    {
        var rect = this[name].GetProperty("rect");
        return new Vector2(
            (float)(rect.GetProperty("x").GetDouble() + rect.GetProperty("width").GetDouble() / 2),
            (float)(rect.GetProperty("y").GetDouble() + rect.GetProperty("height").GetDouble() / 2));
    }

    /// <summary>The names of an object's children, in order.</summary>
    public IReadOnlyList<string> Children(string name) =>
        [.. this[name].GetProperty("children").EnumerateArray().Select(c => c.GetProperty("name").GetString()!)];

    /// <summary>Whether an object of that name is in the tree.</summary>
    public bool Contains(string name) => _byName.ContainsKey(name);

    public float Width(string name) => (float)this[name].GetProperty("rect").GetProperty("width").GetDouble();

    public bool Active(string name) => this[name].GetProperty("active").GetBoolean();

    public double Alpha(string name) => this[name].GetProperty("alpha").GetDouble();

    private static JsonElement? Find(JsonElement node, string name)
    {
        foreach (var child in node.GetProperty("children").EnumerateArray())
        {
            if (child.GetProperty("name").GetString() == name)
                return child;
            if (Find(child, name) is { } found)
                return found;
        }
        return null;
    }

    private void Index(JsonElement node)
    {
        _byName.TryAdd(node.GetProperty("name").GetString()!, node);
        foreach (var child in node.GetProperty("children").EnumerateArray())
            Index(child);
    }
}
