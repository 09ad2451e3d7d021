namespace Trailcast.Platform.Scene;

/// <summary>Resources shipped with the application, loaded by path relative to the resources folder.</summary>
public sealed class Resources
{
    public Resources(string root) => Root = Path.GetFullPath(root);

    /// <summary>The resources folder.</summary>
    public string Root { get; }

    /// <summary>The full path of a resource; paths that would leave the resources folder are refused.</summary>
    public string PathOf(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(Root, relativePath));
        var rootWithSeparator = Root.EndsWith(Path.DirectorySeparatorChar) ? Root : Root + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootWithSeparator, StringComparison.Ordinal))
            throw new ArgumentException($"Resource path '{relativePath}' leaves the resources folder.", nameof(relativePath));
        return full;
    }

    /// <summary>The text of a resource, or null when it does not exist.</summary>
    public string? LoadText(string relativePath)
    {
        var path = PathOf(relativePath);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }
}
