namespace Trailcast.Tools.PlaybackBench;

/// <summary>Where the repository and its built pieces are.</summary>
internal static class Repository
{
    public static string Root()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
            if (File.Exists(Path.Combine(folder.FullName, "Trailcast.sln")))
                return folder.FullName;
        throw new BenchException("the repository (Trailcast.sln) is not above the bench's folder");
    }

    /// <summary>Puts the built video plug-in next to the bench, where the player's loader looks.</summary>
    public static void InstallPlugin(string root)
    {
        var built = Path.Combine(root, "native", "videoplugin", "build", "libVideoPlugin.so");
        if (!File.Exists(built))
            throw new BenchException($"the video plug-in is not built ({built}); run ./run or native/videoplugin/build.sh first");
        File.Copy(built, Path.Combine(AppContext.BaseDirectory, "libVideoPlugin.so"), overwrite: true);
    }
}

/// <summary>A bench that cannot run, with a message for the user.</summary>
internal sealed class BenchException(string message) : Exception(message);
