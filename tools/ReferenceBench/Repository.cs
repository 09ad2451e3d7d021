/*
 * Walks up from the bench's own build folder, not the working directory, to the nearest folder
 * holding Trailcast.sln, and throws when none does.
 */
namespace Trailcast.Tools.ReferenceBench;

/// <summary>Where the repository is.</summary>
internal static class Repository
{
    public static string Root()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Trailcast.sln")))
                return folder.FullName;
        throw new BenchException("the repository (Trailcast.sln) is not above the bench's folder");
    }
}
