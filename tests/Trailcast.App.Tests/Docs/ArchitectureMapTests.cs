/*
 * Runs CodeMap over docs/architecture.md and expects no unresolved names, then over small pages
 * with one broken name each. The second test guards the first: a checker that matched nothing
 * would also report no problems. Expected problems are compared as whole strings, so a change of
 * wording in CodeMap must be made here too.
 */
using Trailcast.TestSupport;

namespace Trailcast.App.Tests.Docs;

/// <summary>The map of the code in docs/architecture.md names only what is there.</summary>
public sealed class ArchitectureMapTests
{
    /// <summary>
    /// Shared by the whole class, because the constructor walks the source folders and reads the
    /// code into memory.
    /// </summary>
    private static readonly CodeMap Map = new(PlayerProcess.RepositoryRoot);

    [Fact]
    public void Every_path_type_member_and_page_the_map_names_resolves()
    {
        Assert.Empty(Map.Unresolved("docs/architecture.md"));
    }

    public static TheoryData<string, string> BrokenNames => new()
    {
        // A page naming what is not there, and what the check says of it.
        { "src/Trailcast.Platform/Nowhere.cs", "path src/Trailcast.Platform/Nowhere.cs: no such file or folder" },
        { "src/Trailcast.Platform/UI, Text, Nowhere", "path src/Trailcast.Platform/Nowhere (listed beside src/Trailcast.Platform/UI): no such file or folder" },
        { "(Platform/Scene/Nowhere.cs)", "path Platform/Scene/Nowhere.cs: no such file under src/" },
        { "`Engine.NoSuchStep()`", "`Engine.NoSuchStep()`: Engine has no member NoSuchStep" },
        { "`NoSuchType`", "`NoSuchType`: no type or identifier of that name in the code" },
        { "[gone](gone.md)", "link gone.md: no such page" },
        { "`NoSuchFile.cs`", "`NoSuchFile.cs`: no file of that name" },
    };

    [Theory]
    [MemberData(nameof(BrokenNames))]
    public void A_name_that_does_not_resolve_is_reported(string line, string problem)
    {
        var folder = Directory.CreateTempSubdirectory("trailcast-map-");
        try
        {
            var page = Path.Combine(folder.FullName, "page.md");
            // The first line holds only names that resolve, so a result of exactly one problem
            // also proves that good names are not reported.
            File.WriteAllText(page, "Resolves: src/Trailcast.Platform/Scene, `Engine.Step()`, (Platform/Scene/Engine.cs).\n" + line + "\n");

            // Unresolved joins the page's path to the repository root, so the temporary page is
            // given as a relative path that leads out of the repository.
            Assert.Equal([problem], Map.Unresolved(Path.GetRelativePath(PlayerProcess.RepositoryRoot, page)));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
