/*
 * Checks which host a set of player options installs, which bridge that host hands the module, and
 * which launch extras the player then sees. Some tests pass options to HostSelection.Install and
 * ask the host for its bridge, or compose a player scene with it and step the engine. Others parse
 * a command line, install its launch extras in PlayerActivity and read them back through the
 * activity's intent. Both ways rest on process-wide interop state, so the constructor resets it
 * and installs a fake launch intent, and Dispose resets it again. The engine fixtures are told not
 * to reset process state because the host is already installed when they are made.
 */
using Trailcast.App;
using Trailcast.Host;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;
using Trailcast.TestSupport.Host;

namespace Trailcast.App.Tests;

public sealed class HostSelectionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so each theory row starts here too. The reset
    /// has to come before the fake intent, which is part of the state a test starts from.
    /// </summary>
    public HostSelectionTests()
    {
        InteropState.Reset();
        FakeLaunchIntent.Install();
    }

    public void Dispose() => InteropState.Reset();

    /// <summary>
    /// Picks how the options are built. A link needs the address of a scripted host that is only
    /// known at run time, so a row cannot carry finished options.
    /// </summary>
    public enum HostCase { None, Simulator, Link }

    [Theory]
    [InlineData(HostCase.None, HostKind.None, typeof(TrailcastBridgeDefaultImpl))]
    [InlineData(HostCase.Simulator, HostKind.Simulator, typeof(TrailcastBridgeAndroidImpl))]
    [InlineData(HostCase.Link, HostKind.Link, typeof(TrailcastBridgeAndroidImpl))]
    public void Each_host_kind_gives_the_module_its_bridge(HostCase hostCase, HostKind expectedKind, Type expectedBridge)
    {
        // Null for the other cases, which a using declaration accepts. Declared before the
        // installed host, it is disposed after it, so the link's far end outlives the player's
        // side.
        using var scripted = hostCase == HostCase.Link ? ScriptedHost.Start() : null;
        var options = hostCase switch
        {
            HostCase.None => new PlayerOptions { Host = HostKind.None },
            HostCase.Simulator => new PlayerOptions { Host = HostKind.Simulator },
            _ => new PlayerOptions { Host = HostKind.Link, HostAddress = Platform.Interop.HostLink.HostLinkEndpoint.Parse(scripted!.Address) },
        };

        using var host = HostSelection.Install(options);

        Assert.Equal(expectedKind, host.Kind);
        // IsType wants the exact class, so a subclass of the expected bridge would fail.
        Assert.IsType(expectedBridge, host.CreateBridgeImplementation());
    }

    [Fact]
    public void With_the_simulator_the_module_registers_every_callback_in_the_hosts_library()
    {
        using var host = HostSelection.Install(new PlayerOptions { Host = HostKind.Simulator });
        // The bridge itself is dropped; the call is made for its effect, ahead of looking up the
        // library by its contract name and counting its callbacks.
        host.CreateBridgeImplementation();
        // An exact count: adding or removing a registered callback means changing 22 here.
        Assert.Equal(22, ((HostNativeLibrary)NativeLibraries.Load(HostContract.NativeLibraryName)).RegisteredCallbacks.Count);
    }

    [Fact]
    public void A_host_link_that_cannot_be_made_within_its_wait_is_refused()
    {
        // No host is started on this port, so the connection attempt runs out its window.
        var port = ScriptedHost.FreePort();
        var error = Assert.Throws<HostUnreachableException>(() => HostSelection.Install(new PlayerOptions
        {
            Host = HostKind.Link, HostAddress = Platform.Interop.HostLink.HostLinkEndpoint.Parse($"tcp://127.0.0.1:{port}"),
            HostConnectWindow = TimeSpan.FromMilliseconds(200),
        }));
        // The whole message is compared, including the window of 200 ms written as 0.2 s and the
        // address as it was given.
        Assert.Equal($"no host answered at tcp://127.0.0.1:{port} within 0.2 s. Start the host first, or run without one with --host none.", error.Message);
    }

    [Fact]
    public void With_Bluetooth_equipment_the_module_makes_the_hosts_bridge_and_runs_without_a_machine()
    {
        var folder = Directory.CreateTempSubdirectory("trailcast-ble-").FullName;
        // Null when the variable is not set. The environment belongs to the whole process, so the
        // old value is put back at the end.
        var previous = Environment.GetEnvironmentVariable("DBUS_SYSTEM_BUS_ADDRESS");
        // A bus of the test's own that is not there: no Bluetooth service, as on a machine without one.
        Environment.SetEnvironmentVariable("DBUS_SYSTEM_BUS_ADDRESS", "unix:path=" + Path.Combine(folder, "no-bus"));
        try
        {
            var options = CommandLine.Parse(["--host", "ble", "--data-dir", folder]);
            // Installed ahead of the scene, so that the intent read at the end of the test carries
            // the extras of this command line.
            PlayerActivity.Install(HostSelection.LaunchExtrasFor(options));
            using var host = HostSelection.Install(options);
            Assert.Equal(HostKind.Bluetooth, host.Kind);
            Assert.IsType<TrailcastBridgeAndroidImpl>(host.CreateBridgeImplementation());
            using var fixture = new EngineFixture(resetsProcessState: false);
            var engine = fixture.Engine;
            var scene = PlayerScene.Compose(engine, options, host)!;
            // Thirty frames with no bus to talk to: the test also fails if a frame throws.
            engine.Step(30);

            Assert.False(scene.KinetConnection.Connected);
            Assert.Equal(Workout.WorkoutState.Stopped, scene.KinetConnection.State);
            using var type = new JavaClass(PlayerActivity.ClassName);
            using var activity = type.GetStaticObject("currentActivity")!;
            using var intent = activity.CallObject("getIntent")!;
            // The fallback is false, so true can only come from the launch extras.
            Assert.True(intent.Call<bool>("getBooleanExtra", "shows_auto_incline_button", false));
            fixture.Quit();
        }
        finally
        {
            // The using declarations end with the try block, so the host and the fixture are gone
            // before this runs and before their folder is deleted. A null value removes the
            // variable, which restores an unset one.
            Environment.SetEnvironmentVariable("DBUS_SYSTEM_BUS_ADDRESS", previous);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void The_player_scene_without_a_host_runs_on_the_demonstration_data()
    {
        using var host = HostSelection.Install(new PlayerOptions { Host = HostKind.None });
        using var fixture = new EngineFixture(resetsProcessState: false);
        var engine = fixture.Engine;
        var scene = PlayerScene.Compose(engine, new PlayerOptions { Host = HostKind.None }, host)!;
        engine.Step();

        // Compared in order as well as by name.
        Assert.Equal(["MASTER", "ORLO'S VOICE", "SOLVANE RADIO", "VIDEO", "TONES & CELEBRATIONS"], scene.VolumeManager.VolumeChannels.Select(c => c.Name));
        // The click goes through the static bridge instance; the station is read one frame later,
        // once the scene has had a step to take it over.
        TrailcastBridge.Instance!.OnRadioPlayerNextStationButtonClicked();
        engine.Step();
        Assert.Equal("Station 101", scene.RadioPlayer.Station);
        engine.Application.Quit();
        engine.Step();
    }

    [Fact]
    public void Without_a_host_the_workout_stays_stopped_at_zero_as_the_help_says()
    {
        using var host = HostSelection.Install(new PlayerOptions { Host = HostKind.None });
        using var fixture = new EngineFixture(resetsProcessState: false);
        var engine = fixture.Engine;
        var scene = PlayerScene.Compose(engine, new PlayerOptions { Host = HostKind.None }, host)!;

        // Frames run both before and after the play button, so neither waiting nor pressing play
        // may move the workout off zero.
        engine.Step(120);
        scene.OverlayControls.OnPlayPauseButtonClick();
        engine.Step(60);

        Assert.Equal(Workout.WorkoutState.Stopped, scene.KinetConnection.State);
        Assert.Equal((0.0, 0.0), (scene.KinetConnection.ElapsedTimeSeconds, scene.KinetConnection.Distance));
        // Takes the help from the first line naming the option and joins three trimmed lines with
        // spaces, so a phrase the help wraps, such as "stays stopped" and "at zero" on two lines,
        // is still found.
        var line = string.Join(" ", CommandLine.Usage.Split('\n').SkipWhile(l => !l.Contains("--host none", StringComparison.Ordinal))
            .Take(3).Select(l => l.Trim()));
        Assert.Contains("stays stopped at zero", line);
        Assert.Contains("demonstration data", line);
        engine.Application.Quit();
        engine.Step();
    }

    /// <summary>
    /// Each row holds the arguments, the expected work_type and the expected bottom_bar_fields,
    /// where null means that the intent has no such extra.
    /// </summary>
    public static TheoryData<string[], int, int[]?> SimulatedMachines() => new()
    {
        { ["--sim", "bike"], 2, [6, 0, 1, 10, 2, 3, 4, 9, 12] },
        // The command line's extras win over what the host would pass.
        { ["--sim", "bike", "--extra", "work_type=1", "--extra", "bottom_bar_fields=[9,12]"], 1, [9, 12] },
        // The treadmill's host passes nothing of the kind: on foot, the bar's built-in list.
        { ["--sim", "treadmill"], 1, null },
        // An external host passes its own extras.
        { ["--host", "tcp://127.0.0.1:4000", "--sim", "bike"], 1, null },
    };

    [Theory]
    [MemberData(nameof(SimulatedMachines))]
    public void The_simulated_bike_starts_the_player_with_a_bikes_launch_extras(string[] arguments, int workType, int[]? bottomBarFields)
    {
        var options = CommandLine.Parse(arguments);

        PlayerActivity.Install(HostSelection.LaunchExtrasFor(options));

        using var type = new JavaClass(PlayerActivity.ClassName);
        using var activity = type.GetStaticObject("currentActivity")!;
        using var intent = activity.CallObject("getIntent")!;
        // The fallback is 1, so a row expecting 1 holds both for an extra of 1 and for none at
        // all.
        Assert.Equal(workType, intent.Call<int>("getIntExtra", "work_type", 1));
        // Without a fallback argument a missing array reads as null; a present one is compared
        // element by element.
        Assert.Equal(bottomBarFields, intent.Call<int[]>("getIntArrayExtra", "bottom_bar_fields"));
    }

    [Theory]
    [InlineData(new[] { "--host", "none" }, true)]
    // The command line's extras win here too.
    [InlineData(new[] { "--host", "none", "--extra", "radio_player_enabled=false", "--extra", "volume_button_enabled=false" }, false)]
    // An external host decides for itself.
    [InlineData(new[] { "--host", "tcp://127.0.0.1:4000" }, false)]
    public void Without_a_host_the_launch_offers_the_radio_and_volume_the_demonstration_bridge_answers(string[] arguments, bool offered)
    {
        var options = CommandLine.Parse(arguments);

        PlayerActivity.Install(HostSelection.LaunchExtrasFor(options));

        using var type = new JavaClass(PlayerActivity.ClassName);
        using var activity = type.GetStaticObject("currentActivity")!;
        using var intent = activity.CallObject("getIntent")!;
        // With false as the fallback, true proves that the extra was set, while false covers both
        // an extra set to false and one left out for an external host.
        Assert.Equal(offered, intent.Call<bool>("getBooleanExtra", "radio_player_enabled", false));
        Assert.Equal(offered, intent.Call<bool>("getBooleanExtra", "volume_button_enabled", false));
    }
}
