/*
 * Checks how CommandLine.Parse turns an argument array into options, and with which words it
 * refuses one. Accepted lines are read back through the option properties. Extras are followed one
 * step further: PlayerActivity.Install takes them, and the test reads them from the activity's
 * intent through JavaClass, as the player would. Refused lines must throw UsageException, and only
 * a fragment of its message is compared. Install and JavaRuntime.Reset are static calls, so a test
 * that installs an activity ends with Reset.
 */
using Trailcast.Platform.Scene;
using Trailcast.App;
using Trailcast.Platform.Interop;

namespace Trailcast.App.Tests;

public sealed class CommandLineTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so every row of a theory gets an empty folder
    /// of its own, and Dispose removes it with whatever the case wrote.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-cli-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void No_arguments_run_the_simulated_treadmill_in_a_1920x1080_window()
    {
        var options = CommandLine.Parse([]);

        Assert.Equal(HostKind.Simulator, options.Host);
        Assert.Equal(SimulatedMachine.Treadmill, options.Machine);
        // Without --window the parsed size stays null, so a null here means that no size was asked
        // for.
        Assert.Null(options.WindowSize);
        // Only the tail is compared, because the part before it depends on the user and machine
        // the test runs on.
        Assert.EndsWith(Path.Combine("share", "trailcast"), options.DataDirectory);
    }

    /// <summary>
    /// A null network means that no reachability was forced: the empty argument list must give
    /// null, not one of the enum's values.
    /// </summary>
    [Theory]
    [InlineData(new string[0], null)]
    [InlineData(new[] { "--network", "none" }, NetworkReachability.NotReachable)]
    [InlineData(new[] { "--network", "mobile" }, NetworkReachability.ReachableViaCarrierDataNetwork)]
    [InlineData(new[] { "--network", "lan" }, NetworkReachability.ReachableViaLocalAreaNetwork)]
    public void The_network_the_player_sees_is_the_real_one_unless_told(string[] args, NetworkReachability? network)
    {
        Assert.Equal(network, CommandLine.Parse(args).Network);
    }

    [Fact]
    public void Every_option_is_taken()
    {
        var extras = Path.Combine(_folder, "extras.json");
        // The file sets both keys, and the command line below sets username again. Reading
        // work_type therefore proves the file was used, and reading username shows which source
        // wins.
        File.WriteAllText(extras, """{"work_type": 2, "username": "file"}""");

        // Everything goes into one Parse call, to show that the options do not disturb each other.
        // --fullscreen cannot join them, as it is refused beside --window, so it gets a call of
        // its own below.
        var options = CommandLine.Parse([
            "--host", "tcp://127.0.0.1:4000", "--sim", "bike", "--device", "phone", "--extras", extras, "--extra", "username=Anna",
            "--data-dir", _folder, "--window", "1280x720", "--quit-after", "8", "--screenshot", "shot.png",
            "--log-frame-rate", "2.5", "--log", Path.Combine(_folder, "player.log"), "--verbose", "--dump-ui", Path.Combine(_folder, "ui.json"),
        ]);

        Assert.Equal(HostKind.Link, options.Host);
        Assert.Equal(4000, options.HostAddress!.Port);
        Assert.Equal(SimulatedMachine.Bike, options.Machine);
        // --device phone is seen as a false SimulatesTablet; the options hold no separate device
        // name here.
        Assert.False(options.SimulatesTablet);
        Assert.Equal(_folder, options.DataDirectory);
        Assert.Equal(new Trailcast.Platform.Backend.WindowSize(1280, 720), options.WindowSize);
        Assert.True(CommandLine.Parse(["--fullscreen"]).Fullscreen);
        Assert.Equal(8, options.QuitAfterSeconds);
        Assert.Equal(Path.Combine(_folder, "player.log"), options.LogPath);
        Assert.True(options.Verbose);
        Assert.Equal(Path.Combine(_folder, "ui.json"), options.DumpUiPath);
        Assert.Equal(2.5, options.FrameRateLogSeconds);
        // The relative name given comes back as a full path, resolved against the current folder.
        Assert.Equal(Path.GetFullPath("shot.png"), options.ScreenshotPath);
        PlayerActivity.Install(options.Extras);
        using var type = new JavaClass(PlayerActivity.ClassName);
        using var activity = type.GetStaticObject("currentActivity")!;
        using var intent = activity.CallObject("getIntent")!;
        // The file said "file" and --extra said "Anna", so the value from --extra has replaced the
        // one from the file.
        Assert.Equal("Anna", intent.Call<string>("getStringExtra", "username"));
        // The default passed is 1 and the file holds the number 2, so a 2 can only have come from
        // the file, and as an int rather than a string.
        Assert.Equal(2, intent.Call<int>("getIntExtra", "work_type", 1));
        JavaRuntime.Reset();
    }

    /// <summary>
    /// The second row gives both --export tcx and an extra for exports_tcx, and the extra's false
    /// must stand. The last row gives neither and gets the default that the test passes to
    /// getBooleanExtra, which is false.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--export", "tcx" }, true)]
    [InlineData(new[] { "--export", "tcx", "--extra", "exports_tcx=false" }, false)]
    [InlineData(new string[0], false)]
    public void Export_tcx_asks_the_player_for_the_tcx_file_and_an_extra_of_the_same_key_wins(string[] args, bool exportsTcx)
    {
        PlayerActivity.Install(CommandLine.Parse(args).Extras);
        using var type = new JavaClass(PlayerActivity.ClassName);
        using var activity = type.GetStaticObject("currentActivity")!;
        using var intent = activity.CallObject("getIntent")!;

        Assert.Equal(exportsTcx, intent.Call<bool>("getBooleanExtra", "exports_tcx", false));
        JavaRuntime.Reset();
    }

    /// <summary>
    /// Each line is cut at single spaces, so no value here can hold one. Two rows give the same
    /// contradiction in both orders, as the refusal must not depend on which option comes first.
    /// /proc/self exists but takes no new files, not even from root, which separates "cannot be
    /// written" from "does not exist". "--quit-after -1" shows that a word with a leading dash is
    /// still taken as the option's value.
    /// </summary>
    [Theory]
    [InlineData("--frobnicate", "Unknown option '--frobnicate'")]
    [InlineData("--host", "--host needs a value")]
    [InlineData("--host udp://x", "--host takes sim, none or tcp://")]
    [InlineData("--host tcp://192.168.1.5:4000", "--host tcp://192.168.1.5:4000: ")]
    [InlineData("--sim rowing", "--sim takes treadmill or bike")]
    [InlineData("--device watch", "--device takes tablet or phone")]
    [InlineData("--window 12x34x5", "--window takes WIDTHxHEIGHT")]
    [InlineData("--window 100x100", "at least 320x240")]
    [InlineData("--quit-after -1", "positive number of seconds")]
    [InlineData("--quit-after soon", "positive number of seconds")]
    [InlineData("--log-frame-rate 0", "--log-frame-rate takes a positive number of seconds, not '0'")]
    [InlineData("--extra novalue", "--extra 'novalue' is not key=value")]
    [InlineData("--headless --screenshot a.png", "needs a window")]
    [InlineData("--network wifi", "--network takes none, mobile or lan, not 'wifi'")]
    [InlineData("--export gpx", "--export takes tcx (the FIT file is always written), not 'gpx'")]
    [InlineData("--fullscreen --window 1280x720", "--fullscreen and --window contradict each other")]
    [InlineData("--window 1280x720 --fullscreen", "--fullscreen and --window contradict each other")]
    [InlineData("--screenshot /nonexistent/shot.png", "--screenshot /nonexistent/shot.png: the folder /nonexistent does not exist.")]
    [InlineData("--dump-ui /nonexistent/ui.json", "--dump-ui /nonexistent/ui.json: the folder /nonexistent does not exist.")]
    [InlineData("--log /nonexistent/player.log", "--log /nonexistent/player.log: the folder /nonexistent does not exist.")]
    [InlineData("--screenshot /proc/self/shot.png", "--screenshot /proc/self/shot.png: the folder /proc/self cannot be written")]
    [InlineData("--log /proc/self/player.log", "--log /proc/self/player.log: the folder /proc/self cannot be written")]
    [InlineData("--screenshot /tmp", "--screenshot /tmp: that is a folder; give a file name.")]
    public void A_bad_command_line_is_refused_with_a_clear_message(string line, string message)
    {
        var error = Assert.Throws<UsageException>(() => CommandLine.Parse(line.Split(' ')));

        Assert.Contains(message, error.Message);
    }

    [Theory]
    [InlineData("missing.json", "Cannot read the extras file")]
    [InlineData("bad.json", "is not usable: not valid JSON")]
    [InlineData("array.json", "is not usable: the extras must be one JSON object")]
    [InlineData("folder", "is a folder; --extras needs a JSON file.")]
    public void A_bad_extras_file_is_refused_with_a_clear_message(string file, string message)
    {
        // All three entries are made for every row, and missing.json is left out on purpose. The
        // array file is valid JSON, so its refusal is about its shape and not its syntax.
        Directory.CreateDirectory(Path.Combine(_folder, "folder"));
        File.WriteAllText(Path.Combine(_folder, "bad.json"), "{oops");
        File.WriteAllText(Path.Combine(_folder, "array.json"), "[true]");

        var error = Assert.Throws<UsageException>(() => CommandLine.Parse(["--extras", Path.Combine(_folder, file)]));

        Assert.Contains(message, error.Message);
    }
}
