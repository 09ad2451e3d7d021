namespace Trailcast.Tools.FieldNames;

/// <summary>The repository's top folder: the nearest folder upwards that holds Trailcast.sln.</summary>
internal static class RepositoryRoot
{
    public static string Find()
    {
        for (var folder = new DirectoryInfo(Directory.GetCurrentDirectory()); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Trailcast.sln")))
                return folder.FullName;
        throw new InvalidOperationException("Run inside the repository: no Trailcast.sln above the current folder.");
    }
}
