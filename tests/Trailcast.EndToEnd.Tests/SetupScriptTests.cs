using System.Diagnostics;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests;

/// <summary>
/// The set-up that ./run and ./test share (scripts/setup.sh), run on a small checkout of its own
/// with a stand-in for dotnet that only records its calls: builds happen when a file changed or the
/// checkout was copied to another folder, and not otherwise; generated files name no folder; a
/// missing Debian package is installed and the set-up goes on; a failing step is named in one line.
/// </summary>
public sealed class SetupScriptTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-setup-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // A checkout holding the set-up script, one source file and the demo route's description.
    private string MakeCheckout(string name, string? description = """{ "url": "testvideo.mp4" }""")
    {
        var root = Path.Combine(_folder, name);
        Directory.CreateDirectory(Path.Combine(root, "scripts"));
        File.Copy(Path.Combine(PlayerProcess.RepositoryRoot, "scripts", "setup.sh"), Path.Combine(root, "scripts", "setup.sh"));
        Directory.CreateDirectory(Path.Combine(root, "src", "Trailcast.App"));
        File.WriteAllText(Path.Combine(root, "src", "Trailcast.App", "Program.cs"), "// the player");
        File.WriteAllText(Path.Combine(root, "Trailcast.sln"), "");
        File.WriteAllText(Path.Combine(root, "Directory.Build.props"), "<Project />");
        Directory.CreateDirectory(Path.Combine(root, "assets", "strings"));
        if (description is null)
            return root;
        Directory.CreateDirectory(Path.Combine(root, "assets", "videos"));
        File.WriteAllText(Path.Combine(root, "assets", "videos", "testvideo.json"), description);
        File.WriteAllText(Path.Combine(root, "assets", "videos", "testvideo.mp4"), "");
        return root;
    }

    // Runs the set-up in a checkout; returns the builds it started (the stand-in's calls).
    private string[] Setup(string root)
    {
        var run = RunSetup(root);
        Assert.True(run.ExitCode == 0, "The set-up failed: " + run.Errors);
        return run.Builds;
    }

    private sealed record SetupRun(int ExitCode, string Errors, string[] Builds);

    // Runs the set-up with a stand-in for dotnet that records its calls, and further stand-ins
    // (name and script) in front of the system's commands.
    private SetupRun RunSetup(string root, IReadOnlyDictionary<string, string>? standIns = null)
    {
        var bin = Path.Combine(_folder, "bin");
        var calls = Path.Combine(_folder, "dotnet-calls.txt");
        Directory.CreateDirectory(bin);
        // The stand-in "builds" the player: the executable appears where the set-up looks for it.
        var scripts = new Dictionary<string, string>
        {
            ["dotnet"] = $$"""
                #!/usr/bin/env bash
                echo "$*" >> "{{calls}}"
                root="$(dirname "$2")"
                mkdir -p "$root/src/Trailcast.App/bin/Release/net10.0" && touch "$root/src/Trailcast.App/bin/Release/net10.0/trailcast" && chmod +x "$root/src/Trailcast.App/bin/Release/net10.0/trailcast"
                """,
        };
        foreach (var (name, script) in standIns ?? new Dictionary<string, string>())
            scripts[name] = script;
        foreach (var (name, script) in scripts)
        {
            var path = Path.Combine(bin, name);
            File.WriteAllText(path, script.Replace("\r", ""));
            File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
        File.Delete(calls);
        var info = new ProcessStartInfo("bash", ["-c", "source scripts/setup.sh && setup"])
        {
            WorkingDirectory = root,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment["PATH"] = bin + ":" + Environment.GetEnvironmentVariable("PATH");
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "The set-up did not finish.");
        return new SetupRun(process.ExitCode, errors.Result, File.Exists(calls) ? File.ReadAllLines(calls) : []);
    }

    [Fact]
    public void A_missing_Debian_package_is_installed_and_the_build_goes_on()
    {
        var root = MakeCheckout("fresh-machine");
        var aptCalls = Path.Combine(_folder, "apt-calls.txt");
        // As the real one does, the query reports what is installed and exits 1 when any package is not.
        var dpkgQuery = """
            #!/usr/bin/env bash
            shift 2
            for package in "$@"; do
              if [ "$package" = xdotool ]; then echo "dpkg-query: no packages found matching $package" >&2; missing=1
              else echo "$package install ok installed"; fi
            done
            exit ${missing:-0}
            """;
        var aptGet = $$"""
            #!/usr/bin/env bash
            echo "$*" >> "{{aptCalls}}"
            """;

        var run = RunSetup(root, new Dictionary<string, string> { ["dpkg-query"] = dpkgQuery, ["apt-get"] = aptGet });

        Assert.True(run.ExitCode == 0, "The set-up failed: " + run.Errors);
        var installs = File.ReadAllLines(aptCalls).Where(call => call.StartsWith("install", StringComparison.Ordinal)).ToArray();
        var install = Assert.Single(installs);
        Assert.EndsWith(" xdotool", install);
        Assert.Single(run.Builds);
    }

    [Fact]
    public void A_failing_step_ends_the_set_up_with_one_line_that_names_it()
    {
        var root = MakeCheckout("broken-build");
        var failingBuild = """
            #!/usr/bin/env bash
            echo "error CS1002: ; expected" >&2
            exit 3
            """;

        var run = RunSetup(root, new Dictionary<string, string> { ["dotnet"] = failingBuild });

        Assert.NotEqual(0, run.ExitCode);
        var failure = Assert.Single(run.Errors.Split('\n'), line => line.Contains("failed", StringComparison.Ordinal));
        Assert.Contains("building the player", failure);
        Assert.Contains("exited with 3", failure);
    }

    [Fact]
    public void Nothing_is_built_again_until_a_file_changes()
    {
        var root = MakeCheckout("fresh-clone", description: null);

        var first = Setup(root);
        // The demo route is made after the build on a checkout's first run, and is no input of the build.
        var video = Path.Combine(root, "assets", "videos", "testvideo.mp4");
        Directory.CreateDirectory(Path.GetDirectoryName(video)!);
        File.WriteAllText(video, "");
        File.SetLastWriteTimeUtc(video, DateTime.UtcNow.AddSeconds(5));
        var second = Setup(root);
        File.SetLastWriteTimeUtc(Path.Combine(root, "src", "Trailcast.App", "Program.cs"), DateTime.UtcNow.AddSeconds(5));
        var afterAnEdit = Setup(root);

        Assert.Single(first);
        Assert.Empty(second);
        Assert.Single(afterAnEdit);
    }

    [Fact]
    public void A_copy_of_a_built_checkout_in_another_folder_is_built_again()
    {
        var root = MakeCheckout("original");
        Setup(root);
        var copy = Path.Combine(_folder, "copy");
        CopyTree(root, copy);

        Assert.Single(Setup(copy));
        Assert.Empty(Setup(copy));
    }

    [Fact]
    public void Virtual_screens_started_at_once_each_keep_a_display_of_their_own_to_the_end()
    {
        // The first screen closes while the second's command still draws: each must have had its own.
        var script = """
            source scripts/setup.sh
            on_virtual_screen 640x480 sh -c 'echo "first $DISPLAY"; sleep 0.5; xdpyinfo >/dev/null && echo "first answered"' &
            on_virtual_screen 640x480 sh -c 'echo "second $DISPLAY"; sleep 2; xdpyinfo >/dev/null && echo "second answered"'
            wait
            """;
        var info = new ProcessStartInfo("bash", ["-c", script])
        {
            WorkingDirectory = PlayerProcess.RepositoryRoot,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.Environment.Remove("DISPLAY");
        using var process = Process.Start(info)!;
        var errors = process.StandardError.ReadToEndAsync();
        var lines = process.StandardOutput.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(process.WaitForExit(TimeSpan.FromSeconds(60)), "The screens did not close.");

        Assert.True(process.ExitCode == 0, errors.Result);
        var displays = lines.Where(line => !line.EndsWith("answered", StringComparison.Ordinal)).Select(line => line.Split(' ')[1]).ToArray();
        Assert.Equal(2, displays.Length);
        Assert.NotEqual(displays[0], displays[1]);
        Assert.Contains("first answered", lines);
        Assert.Contains("second answered", lines);
    }

    [Fact]
    public void A_demo_route_description_that_names_the_folder_that_made_it_is_made_relative()
    {
        var root = MakeCheckout("old", """{ "url": "file:///home/someone/trailcast/assets/videos/testvideo.mp4", "motionFlow": 80 }""");

        Setup(root);

        Assert.Equal("""{ "url": "testvideo.mp4", "motionFlow": 80 }""", File.ReadAllText(Path.Combine(root, "assets", "videos", "testvideo.json")));
    }

    [Fact]
    public async Task The_video_plug_in_builds_in_a_copied_checkout_whose_build_folder_was_configured_elsewhere()
    {
        var source = Path.Combine(PlayerProcess.RepositoryRoot, "native", "videoplugin");
        var copy = Path.Combine(_folder, "native", "videoplugin");
        CopyTree(source, copy, skip: "build");
        // The cache a build in the original folder leaves: it names that folder as its source.
        Directory.CreateDirectory(Path.Combine(copy, "build"));
        File.WriteAllText(Path.Combine(copy, "build", "CMakeCache.txt"),
            $"CMAKE_HOME_DIRECTORY:INTERNAL={source}\nCMAKE_CACHEFILE_DIR:INTERNAL={Path.Combine(source, "build")}\n");

        var info = new ProcessStartInfo(Path.Combine(copy, "build.sh")) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        using var build = Process.Start(info)!;
        var errors = build.StandardError.ReadToEndAsync();
        build.StandardOutput.ReadToEnd();
        Assert.True(build.WaitForExit(TimeSpan.FromMinutes(5)), "The plug-in build did not finish.");

        Assert.True(build.ExitCode == 0, "The plug-in build failed: " + await errors);
        Assert.True(File.Exists(Path.Combine(copy, "build", "libVideoPlugin.so")));
    }

    // Copies a folder; file times come along as a copy's do (cp -a).
    private static void CopyTree(string from, string to, string? skip = null)
    {
        var info = new ProcessStartInfo("cp", ["-a", from, to]) { UseShellExecute = false };
        Directory.CreateDirectory(Path.GetDirectoryName(to)!);
        using (var copy = Process.Start(info)!)
            copy.WaitForExit();
        if (skip is not null && Directory.Exists(Path.Combine(to, skip)))
            Directory.Delete(Path.Combine(to, skip), recursive: true);
    }
}
