using System.Text.RegularExpressions;

namespace Trailcast.App.Routes;

/// <summary>A route of the library: its folder, its description and what is known of it.</summary>
public sealed record LibraryRoute(string Name, string Folder, RouteAbout? About)
{
    /// <summary>The video description the player reads.</summary>
    public string DescriptionPath => System.IO.Path.Combine(Folder, RouteLibrary.DescriptionName);
}

/// <summary>
/// The route library: one folder a route under "routes" in the data folder, named after the route,
/// holding the prepared video ("route.mp4"), its description ("route.json"), a poster frame
/// ("poster.jpg"), the GPS track it was synced to ("track.gpx", when there was one) and
/// <see cref="RouteAbout"/>. A route is added under a temporary name that starts with a dot and
/// renamed into place when complete, so a folder without a dot is always a whole route.
/// </summary>
public sealed partial class RouteLibrary(string dataDirectory)
{
    public const string VideoName = "route.mp4";
    public const string DescriptionName = "route.json";
    public const string PosterName = "poster.jpg";
    public const string TrackName = "track.gpx";

    /// <summary>The library's folder.</summary>
    public string Folder { get; } = Path.Combine(dataDirectory, "routes");

    /// <summary>Why a name cannot be a route's, or null when it can.</summary>
    public static string? NameProblem(string name)
    {
        if (name.Length is 0 or > 64)
            return "a route name has 1 to 64 characters";
        if (!NamePattern().IsMatch(name))
            return $"'{name}' cannot be a route name: use letters, digits, spaces, '-', '_' and '.', starting with a letter or a digit";
        return null;
    }

    /// <summary>Every whole route, by name.</summary>
    public IReadOnlyList<LibraryRoute> List()
    {
        if (!Directory.Exists(Folder))
            return [];
        return Directory.EnumerateDirectories(Folder)
            .Select(folder => Path.GetFileName(folder))
            .Where(name => NameProblem(name) is null && File.Exists(Path.Combine(Folder, name, DescriptionName)))
            .Order(StringComparer.OrdinalIgnoreCase)
            .Select(name => new LibraryRoute(name, Path.Combine(Folder, name), RouteAbout.Read(Path.Combine(Folder, name))))
            .ToList();
    }

    /// <summary>The route of that name, or null.</summary>
    public LibraryRoute? Find(string name)
    {
        if (NameProblem(name) is not null)
            return null;
        var folder = Path.Combine(Folder, name);
        return File.Exists(Path.Combine(folder, DescriptionName)) ? new LibraryRoute(name, folder, RouteAbout.Read(folder)) : null;
    }

    /// <summary>A new temporary folder to prepare a route in, inside the library (so the last move is a rename).</summary>
    public string NewWorkFolder(string name)
    {
        Directory.CreateDirectory(Folder);
        var work = Path.Combine(Folder, "." + name + "." + Guid.NewGuid().ToString("N")[..8] + ".adding");
        Directory.CreateDirectory(work);
        return work;
    }

    /// <summary>Moves a prepared route into place under its name; with `replace`, the route there goes once the new one is in.</summary>
    public LibraryRoute Install(string workFolder, string name, bool replace)
    {
        var target = Path.Combine(Folder, name);
        string? old = null;
        if (Directory.Exists(target))
        {
            if (!replace)
                throw new UsageException($"a route named '{name}' is already in the library; give another --name or --replace it.");
            old = Path.Combine(Folder, "." + name + "." + Guid.NewGuid().ToString("N")[..8] + ".replaced");
            Directory.Move(target, old);
        }
        try
        {
            Directory.Move(workFolder, target);
        }
        catch
        {
            if (old is not null)
                Directory.Move(old, target);
            throw;
        }
        if (old is not null)
            Directory.Delete(old, recursive: true);
        return Find(name)!;
    }

    /// <summary>Removes the route of that name; false when there is none.</summary>
    public bool Remove(string name)
    {
        if (Find(name) is not { } route)
            return false;
        // Renamed first, so that a removal cut short leaves no half route under the name.
        var going = Path.Combine(Folder, "." + name + "." + Guid.NewGuid().ToString("N")[..8] + ".removing");
        Directory.Move(route.Folder, going);
        Directory.Delete(going, recursive: true);
        return true;
    }

    [GeneratedRegex(@"^[\p{L}\p{N}][\p{L}\p{N} ._-]*$")]
    private static partial Regex NamePattern();
}
