/*
 * Exercises RunKeeper, which stores a received run under a time-stamped name, and KeptRunExtras,
 * which turns the newest stored run into launch extras for the next player. The tests work in a
 * temporary folder of their own and either let the keeper fill it or write run files there by
 * hand. Extras are checked by installing them in PlayerActivity and reading them back through the
 * launch intent, which leaves state in the Java runtime that Dispose has to reset.
 */
using Trailcast.App;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Simulator.Host;

namespace Trailcast.App.Tests;

/// <summary>The simulator keeps the runs it receives, and the next player against it races the newest.</summary>
public sealed class KeptRunTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-kept-").FullName;

    public void Dispose()
    {
        JavaRuntime.Reset();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// Installs the extras anew on each call and replaces what was there. The caller owns the
    /// returned intent and disposes it.
    /// </summary>
    private static JavaObject Intent(LaunchExtras extras)
    {
        PlayerActivity.Install(extras);
        using var type = new JavaClass(PlayerActivity.ClassName);
        using var activity = type.GetStaticObject("currentActivity")!;
        return activity.CallObject("getIntent")!;
    }

    /// <summary>
    /// Callers pass the opposite of what they expect as the fallback, so a missing extra fails the
    /// assertion instead of passing by chance.
    /// </summary>
    private static bool Flag(LaunchExtras extras, string key, bool fallback)
    {
        using var intent = Intent(extras);
        return intent.Call<bool>("getBooleanExtra", key, fallback);
    }

    private static string? Text(LaunchExtras extras, string key)
    {
        using var intent = Intent(extras);
        return intent.Call<string>("getStringExtra", key);
    }

    [Fact]
    public void A_received_run_is_kept_under_the_time_and_the_newest_is_found_again()
    {
        var run = Path.Combine(_folder, "run.bin");
        File.WriteAllBytes(run, [1, 2, 3]);
        var keeper = new RunKeeper(KeptRunExtras.Folder(_folder));

        var first = keeper.Keep(run);
        // The same source path with other bytes: the first kept file must not change with it.
        File.WriteAllBytes(run, [4, 5]);
        var second = keeper.Keep(run);

        Assert.NotNull(first);
        Assert.NotEqual(first, second);
        // Two runs kept within one second would share a name, so the second gets -2. The suffix is
        // optional here because the clock may tick over between the two calls.
        Assert.Matches(@"run-\d{8}-\d{6}(-2)?\.bin$", second);
        Assert.Equal([1, 2, 3], File.ReadAllBytes(first!));
        Assert.Equal(second, RunKeeper.Newest(KeptRunExtras.Folder(_folder)));
    }

    [Fact]
    public void The_files_beside_a_run_are_kept_with_it_under_the_kept_name()
    {
        var run = Path.Combine(_folder, "run.bin");
        File.WriteAllBytes(run, [1]);
        File.WriteAllBytes(Path.Combine(_folder, "run.details"), [2]);
        File.WriteAllBytes(Path.Combine(_folder, "run.fit"), [3]);

        var kept = new RunKeeper(KeptRunExtras.Folder(_folder)).Keep(run)!;

        Assert.Equal([2], File.ReadAllBytes(Path.ChangeExtension(kept, ".details")));
        Assert.Equal([3], File.ReadAllBytes(Path.ChangeExtension(kept, ".fit")));
        // A companion file that does not exist is passed over without an empty one being made.
        Assert.False(File.Exists(Path.ChangeExtension(kept, ".tcx")), "there was no TCX file to keep");
        // The newest run is the .bin itself, not one of the files kept beside it.
        Assert.Equal(kept, RunKeeper.Newest(KeptRunExtras.Folder(_folder)));
    }

    [Fact]
    public void A_result_without_a_file_keeps_nothing_and_says_so()
    {
        // Started before the keeper runs, so that its warning is captured.
        using var log = LogCapture.Start();
        var keeper = new RunKeeper(KeptRunExtras.Folder(_folder));

        Assert.Null(keeper.Keep(Path.Combine(_folder, "none.bin")));
        Assert.Null(RunKeeper.Newest(KeptRunExtras.Folder(_folder)));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.StartsWith("[Simulator] The workout result names no run file that exists", StringComparison.Ordinal));
    }

    [Fact]
    public void The_simulators_launch_shows_the_strip_loops_and_races_the_newest_kept_run()
    {
        var folder = KeptRunExtras.Folder(_folder);
        Directory.CreateDirectory(folder);
        // Written by hand with names an hour apart, so which one is newest does not hang on the
        // clock.
        File.WriteAllBytes(Path.Combine(folder, "run-20261224-100000.bin"), [1]);
        File.WriteAllBytes(Path.Combine(folder, "run-20261224-110000.bin"), [2]);

        var extras = KeptRunExtras.Apply(LaunchExtras.Empty, _folder, racesKeptRun: true);

        Assert.True(Flag(extras, "shows_route_progress", false));
        Assert.True(Flag(extras, "loops_route", false));
        Assert.Equal(Path.Combine(folder, "run-20261224-110000.bin"), Text(extras, "ghost_run_path"));
    }

    [Fact]
    public void Without_a_ghost_or_with_extras_of_its_own_the_command_line_wins()
    {
        var folder = KeptRunExtras.Folder(_folder);
        Directory.CreateDirectory(folder);
        File.WriteAllBytes(Path.Combine(folder, "run-20261224-100000.bin"), [1]);
        // Both are the opposite of what Apply sets by itself, as the test above shows, so they
        // survive only if given extras win.
        var given = LaunchExtras.Empty.With("loops_route=false").With("shows_route_progress=false");

        var noGhost = KeptRunExtras.Apply(given, _folder, racesKeptRun: CommandLine.Parse(["--no-ghost"]).RacesKeptRun);

        // A kept run does exist, so the missing path comes from --no-ghost alone.
        Assert.False(noGhost.Contains("ghost_run_path"));
        Assert.False(Flag(noGhost, "loops_route", true));
        Assert.False(Flag(noGhost, "shows_route_progress", true));
        Assert.True(CommandLine.Parse([]).RacesKeptRun);
    }
}
