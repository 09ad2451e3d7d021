/*
 * Checks how the value of --route, be it a library name, a description file or a plain video,
 * becomes the video_info the player receives and the key its runs are kept under. The tests build
 * a small route library in a temporary data folder and go in through CommandLine.Parse, or call
 * RouteChoice.Resolve directly. The last test follows the key onward into KeptRunExtras, where it
 * selects the folder searched for a run to race. Extras are read back through the launch intent,
 * so Dispose resets the Java runtime as well as deleting the folder.
 */
using System.Text.Json;
using Trailcast.App;
using Trailcast.App.Routes;
using Trailcast.Platform.Interop;
using Trailcast.Simulator.Host;

namespace Trailcast.App.Tests;

/// <summary>`--route NAME|PATH`: what it plays, and the runs it races.</summary>
public sealed class RouteChoiceTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("trailcast-route-choice-").FullName;

    public void Dispose()
    {
        JavaRuntime.Reset();
        Directory.Delete(_data, recursive: true);
    }

    /// <summary>
    /// Lays out a route as the library expects it, a folder named after the route with the
    /// description inside, and returns that folder. No video is written.
    /// </summary>
    private string LibraryRoute(string name, string json)
    {
        var folder = Path.Combine(_data, "routes", name);
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, RouteLibrary.DescriptionName), json);
        return folder;
    }

    // An extra as the player reads it: through the launch intent.
    private static string? Text(LaunchExtras extras, string key)
    {
        PlayerActivity.Install(extras);
        using var type = new JavaClass(PlayerActivity.ClassName);
        using var activity = type.GetStaticObject("currentActivity")!;
        using var intent = activity.CallObject("getIntent")!;
        return intent.Call<string>("getStringExtra", key);
    }

    /// <summary>
    /// Options without a video_info extra make this throw, so a test cannot go on with an empty
    /// description.
    /// </summary>
    private static JsonElement VideoInfo(PlayerOptions options) =>
        JsonDocument.Parse(Text(options.Extras, "video_info")!).RootElement;

    [Fact]
    public void A_library_route_plays_its_description_with_the_video_found_in_its_folder()
    {
        var folder = LibraryRoute("Lake loop", """{"name": "Lake loop", "url": "route.mp4", "motionFlow": 80, "distanceMarks": [[0, 0], [10, 50]], "elevations": [300, 302]}""");

        var options = CommandLine.Parse(["--data-dir", _data, "--route", "Lake loop"]);

        var info = VideoInfo(options);
        // The relative url has become a full path inside the route's folder, although no such file
        // exists: the path is worked out without looking for the video.
        Assert.Equal(Path.Combine(folder, "route.mp4"), info.GetProperty("url").GetString());
        Assert.Equal(80, info.GetProperty("motionFlow").GetInt32());
        Assert.Equal(2, info.GetProperty("elevations").GetArrayLength());
        // A library route's key is its name, while a file's key starts with "file-".
        Assert.Equal("Lake loop", options.RouteKey);
    }

    [Theory]
    [InlineData("clips/lake%20side.mp4", "clips/lake side.mp4")]
    [InlineData("../videos/a.mp4", "../videos/a.mp4")]
    public void A_description_file_finds_its_video_relative_to_itself(string url, string video)
    {
        var descriptions = Path.Combine(_data, "descriptions");
        Directory.CreateDirectory(descriptions);
        var path = Path.Combine(descriptions, "lake.json");
        // With two dollar signs only the doubled braces are filled in; the single ones stay as
        // JSON.
        File.WriteAllText(path, $$"""{"url": "{{url}}", "motionFlow": 30}""");

        var choice = RouteChoice.Resolve(path, _data);

        using var info = JsonDocument.Parse(choice.VideoInfo);
        // The escaped %20 becomes a space, and ".." is resolved: from the descriptions folder,
        // "../videos/a.mp4" ends up as videos/a.mp4 in the data folder.
        Assert.Equal(Path.GetFullPath(Path.Combine(descriptions, video)), info.RootElement.GetProperty("url").GetString());
        Assert.StartsWith("file-", choice.Key);
    }

    [Fact]
    public void A_plain_video_plays_without_a_field_and_each_file_keeps_runs_of_its_own()
    {
        var first = Path.Combine(_data, "a.mp4");
        var second = Path.Combine(_data, "b.mp4");
        // One byte is enough, since resolving a route does not decode the video.
        File.WriteAllBytes(first, [0]);
        File.WriteAllBytes(second, [0]);

        var choice = RouteChoice.Resolve(first, _data);

        using var info = JsonDocument.Parse(choice.VideoInfo);
        Assert.Equal(first, info.RootElement.GetProperty("url").GetString());
        // The field is left out altogether, not written as zero or null.
        Assert.False(info.RootElement.TryGetProperty("motionFlow", out _));
        // The same path must give the same key each time, or a later launch would not find the
        // runs kept for it.
        Assert.Equal(choice.Key, RouteChoice.Resolve(first, _data).Key);
        Assert.NotEqual(choice.Key, RouteChoice.Resolve(second, _data).Key);
    }

    [Theory]
    [InlineData("--extra", "no route of that name in the library")]
    [InlineData("folder", "a folder is not a route")]
    [InlineData("bad.json", "the route description cannot be read")]
    [InlineData("array.json", "a route description is a JSON object")]
    public void A_route_that_cannot_be_played_is_refused(string what, string reason)
    {
        File.WriteAllText(Path.Combine(_data, "bad.json"), "{ not json");
        File.WriteAllText(Path.Combine(_data, "array.json"), "[1, 2]");
        Directory.CreateDirectory(Path.Combine(_data, "folder"));
        // The "--extra" row is no path: it stands for a name, Nowhere, that has no folder in the
        // library. The other rows name what was just created in the data folder.
        var value = what == "--extra" ? "Nowhere" : Path.Combine(_data, what);

        // The refusal comes while the command line is parsed, before anything is installed.
        var refusal = Assert.Throws<UsageException>(() => CommandLine.Parse(["--data-dir", _data, "--route", value]));

        Assert.Contains(reason, refusal.Message);
    }

    [Fact]
    public void A_route_and_a_video_info_extra_together_are_refused()
    {
        // The route is playable by itself, so only the pairing with the extra can be what is
        // refused.
        LibraryRoute("Lake loop", """{"url": "route.mp4"}""");

        var refusal = Assert.Throws<UsageException>(() => CommandLine.Parse(["--data-dir", _data, "--route", "Lake loop", "--extra", """video_info={"url": "x.mp4"}"""]));

        Assert.Contains("--route and the extra video_info", refusal.Message);
    }

    [Fact]
    public void The_simulator_races_the_newest_run_on_the_same_route_not_the_newest_of_all()
    {
        var lake = KeptRunExtras.Folder(_data, "Lake loop");
        // Only the path is worked out; the folder is not created, which the check for its absence
        // below depends on.
        var hills = KeptRunExtras.Folder(_data, "Hills");
        Directory.CreateDirectory(lake);
        Directory.CreateDirectory(KeptRunExtras.Folder(_data));
        File.WriteAllBytes(Path.Combine(lake, "run-20261201-080000.bin"), [1]);
        // Newer, but on the demo route.
        File.WriteAllBytes(Path.Combine(KeptRunExtras.Folder(_data), "run-20261224-080000.bin"), [2]);

        var onLake = KeptRunExtras.Apply(LaunchExtras.Empty, _data, racesKeptRun: true, routeKey: "Lake loop");
        var onHills = KeptRunExtras.Apply(LaunchExtras.Empty, _data, racesKeptRun: true, routeKey: "Hills");
        // Without a route key the runs of the demo route are searched.
        var onDemo = KeptRunExtras.Apply(LaunchExtras.Empty, _data, racesKeptRun: true);

        Assert.Equal(Path.Combine(lake, "run-20261201-080000.bin"), Text(onLake, "ghost_run_path"));
        // A route with no runs gets no ghost, rather than falling back to a run from another
        // route.
        Assert.False(onHills.Contains("ghost_run_path"), "no run was kept on that route");
        // Looking for a run must not create the folder.
        Assert.False(Directory.Exists(hills));
        Assert.Equal(Path.Combine(KeptRunExtras.Folder(_data), "run-20261224-080000.bin"), Text(onDemo, "ghost_run_path"));
        // A new run on the lake is kept with the lake's.
        var run = Path.Combine(_data, "run.bin");
        File.WriteAllBytes(run, [3]);
        Assert.StartsWith(lake, new RunKeeper(lake).Keep(run));
    }
}
