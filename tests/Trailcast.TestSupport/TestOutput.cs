namespace Trailcast.TestSupport;

/// <summary>Keeps files a person should look at (screenshots) in test-output/ at the repository root.</summary>
public static class TestOutput
{
    public static string Folder
    {
        get
        {
            var folder = Path.Combine(PlayerProcess.RepositoryRoot, "test-output", "screenshots");
            Directory.CreateDirectory(folder);
            return folder;
        }
    }

    /// <summary>Copies a file into the kept output under a name; returns the kept path.</summary>
    public static string Keep(string path, string name)
    {
        var kept = Path.Combine(Folder, name);
        File.Copy(path, kept, overwrite: true);
        return kept;
    }
}
