using System.Numerics;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests.Overlay;

/// <summary>
/// Taps and keys that must do what they show and nothing more, in a real window on a virtual
/// screen with real pointer and key events (xdotool) and a scripted host on the host link: the tap
/// that closes the metrics settings dialog, a volume press released off the slider's end, Space
/// and Escape. Positions come from the same screen laid out headless against the same host.
/// </summary>
public sealed class TapsInWindowTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    // Real time on a slow software renderer: fades, the drawer's slide and the dialog's reopening delay (0.5 s) are over by then.
    private static readonly TimeSpan Settle = TimeSpan.FromSeconds(0.8);

    // Metric types: incline (13) required, time remaining (0), distance (3), calories (4), speed (14) on.
    private static readonly int[] MetricTypes = [0, 3, 4, 14, 13];

    private static readonly string[] ChannelNames = ["MASTER", "VIDEO"];
    private static readonly double[] ChannelLevels = [0.3, 0.6];

    private static readonly string[] BarFeatures =
    [
        "--extra", "modular_metrics_bar_enabled=true", "--extra", "shows_auto_incline_button=true", "--extra", "auto_incline_is_on=false",
    ];

    private static readonly string[] DrawerFeatures = ["--extra", "volume_button_enabled=true"];

    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-taps-").FullName;
    private readonly VirtualScreen _screen = VirtualScreen.Open();

    public void Dispose()
    {
        _screen.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_tap_that_closes_the_settings_dialog_reaches_nothing_beneath_and_Escape_and_Space_act()
    {
        var layout = Layout(BarFeatures);
        var settings = layout.Centre("settingsButton");
        var shot = Path.Combine(_folder, "dialog-closed-over-incline-1920x1080.png");
        using var host = Host();
        using var player = PlayerProcess.StartOnDisplay(_screen.Display, ["--host", host.Address, "--window", "1920x1080",
            "--data-dir", Path.Combine(_folder, "data"), "--quit-after", "90", "--screenshot", shot, .. BarFeatures]);
        var receiver = Start(host, player);
        var window = _screen.FindWindow("Trailcast");
        _screen.Focus(window);
        OverlayClicks.WarmUp(_screen, player, window);

        // Closed over the incline cell: the cell's auto incline switch stays as it was.
        OpenDialog(host, window, settings, 1);
        _screen.Click(window, InterfaceTree.Centre(layout.Under("MetricsBar", "Incline")));
        host.WaitForCalls("onHideMetricsSettingsDialog", 1, Timeout);
        // Closed over play/pause (the workout is paused, so it shows play): nothing resumes.
        OpenDialog(host, window, settings, 2);
        _screen.Click(window, layout.Centre("playPauseButton"));
        host.WaitForCalls("onHideMetricsSettingsDialog", 2, Timeout);
        Thread.Sleep(Settle);
        Assert.Empty(host.CallsTo("onToggleAutoIncline"));
        Assert.Empty(host.CallsTo("resumeWorkout"));

        // Escape closes the dialog and nothing else; Space then resumes the paused workout.
        OpenDialog(host, window, settings, 3);
        _screen.Stroke(window, "Escape");
        host.WaitForCalls("onHideMetricsSettingsDialog", 3, Timeout);
        Thread.Sleep(Settle);
        Assert.Empty(host.CallsTo("resumeWorkout"));
        _screen.Stroke(window, "space");
        host.WaitForCall("resumeWorkout", Timeout);

        host.SendMessage(receiver, "OnUnloadRequest", "");
        Assert.Equal(0, player.WaitForExit(Timeout));
        TestOutput.Keep(shot, Path.GetFileName(shot));
        Assert.Empty(host.CallsTo("onToggleAutoIncline"));
        Assert.Single(host.CallsTo("resumeWorkout"));
        Assert.Empty(host.CallsTo("pauseWorkout"));
    }

    [Fact]
    public void A_volume_press_released_just_off_the_sliders_end_ends_its_change_and_system_changes_apply_again()
    {
        var layout = Layout(DrawerFeatures);
        var panelWidth = layout.Width("panelTransform");
        var shot = Path.Combine(_folder, "volume-released-off-the-slider-1920x1080.png");
        var dump = shot + ".json";
        using var host = Host();
        using var player = PlayerProcess.StartOnDisplay(_screen.Display, ["--host", host.Address, "--window", "1920x1080",
            "--data-dir", Path.Combine(_folder, "data"), "--quit-after", "90", "--screenshot", shot, "--dump-ui", dump, .. DrawerFeatures]);
        var receiver = Start(host, player);
        var window = _screen.FindWindow("Trailcast");
        _screen.Focus(window);
        OverlayClicks.WarmUp(_screen, player, window);
        OverlayClicks.ClickUntil(_screen, host, "onShowRightDrawer", window, layout.Centre("volumeButton"));
        Thread.Sleep(Settle);

        // The panel is out in the headless layout: its contents show one panel width to the left.
        var slider = layout.Under("VolumeChannelItem", "m_Slider").GetProperty("rect");
        var right = (float)(slider.GetProperty("x").GetDouble() + slider.GetProperty("width").GetDouble()) - panelWidth;
        var middle = (float)(slider.GetProperty("y").GetDouble() + slider.GetProperty("height").GetDouble() / 2);
        _screen.Press(window, new Vector2(right - 3, middle));
        Thread.Sleep(150);
        _screen.MoveTo(window, new Vector2(right + 5, middle));
        Thread.Sleep(150);
        _screen.Release();

        Assert.Equal(1, host.WaitForCall("onVolumeChangeEnd", Timeout).Args[0].GetInt32());
        Assert.InRange(host.CallsTo("onVolumeChange")[^1].Args[1].GetDouble(), 0.95, 1);
        // Past the echo window the system volume moves the master slider again.
        Thread.Sleep(Settle);
        host.SendCallback("SetOnSystemVolumeChangeCallback", 0.1);
        Assert.True(player.WaitForLine("[TrailcastBridge] HandleSystemVolumeChange: VolumeManager master level = 0.1", Timeout),
            string.Join('\n', player.Lines));
        host.SendMessage(receiver, "OnUnloadRequest", "");
        Assert.Equal(0, player.WaitForExit(Timeout));
        TestOutput.Keep(shot, Path.GetFileName(shot));
        var tree = InterfaceTree.Read(dump);
        Assert.Equal(0.1, tree.Under("VolumeChannelItem", "m_Slider").GetProperty("value").GetDouble(), 3);
        Assert.Single(host.CallsTo("onVolumeChangeEnd"));
    }

    private void OpenDialog(ScriptedHost host, string window, Vector2 settings, int times)
    {
        Thread.Sleep(Settle);
        for (var attempt = 0; attempt < 4 && host.CallsTo("onShowMetricsSettingsDialog").Count < times; attempt++)
        {
            _screen.Click(window, settings);
            var heard = new LoadScaledDeadline(TimeSpan.FromSeconds(1.5));
            while (host.CallsTo("onShowMetricsSettingsDialog").Count < times && !heard.HasPassed)
                Thread.Sleep(50);
        }
        host.WaitForCalls("onShowMetricsSettingsDialog", times, Timeout);
        Thread.Sleep(Settle);
    }

    private InterfaceTree Layout(string[] features)
    {
        var dump = Path.Combine(_folder, "layout.json");
        using var host = Host();
        using var player = PlayerProcess.Start(["--headless", "--host", host.Address, "--window", "1920x1080", "--quit-after", "60",
            "--dump-ui", dump, "--data-dir", Path.Combine(_folder, "layout-data"), .. features]);
        var receiver = Start(host, player, waitForVideo: false);
        Thread.Sleep(Settle);
        host.SendMessage(receiver, "OnUnloadRequest", "");
        Assert.Equal(0, player.WaitForExit(Timeout));
        return InterfaceTree.Read(dump);
    }

    private static string Start(ScriptedHost host, PlayerProcess player, bool waitForVideo = true)
    {
        try
        {
            host.WaitForPlayer(Timeout);
            var receiver = host.WaitForCall("onTrailcastLoaded", Timeout).Args[0].GetString()!;
            host.WaitForCall("getWorkoutState", Timeout);
            if (waitForVideo)
                host.WaitForCall("onVideoLoaded", Timeout);
            return receiver;
        }
        catch (TimeoutException exception)
        {
            throw new TimeoutException(exception.Message + " The player's output:\n" + string.Join('\n', player.Lines), exception);
        }
    }

    // A paused treadmill workout with a metric list and two audio channels.
    private static ScriptedHost Host() => new ScriptedHost()
        .Answer("isConsoleConnected", true)
        .Answer("getOption", 0)
        .Answer("getWorkoutState", 2)
        .Answer("getUserWeightInKilograms", 72.5)
        .Answer("startWorkout", true)
        .Answer("pauseWorkout", true)
        .Answer("resumeWorkout", true)
        .Answer("stopWorkout", true)
        .Answer("getMetricsCount", MetricTypes.Length)
        .Answer("getMetricTypeForMetricAtIndex", call => MetricTypes[call.Args[0].GetInt32()])
        .Answer("getExcludingMetricTypeForMetricAtIndex", -1)
        .Answer("isRequiredForMetricAtIndex", call => MetricTypes[call.Args[0].GetInt32()] == 13)
        .Answer("isEnabledForMetricAtIndex", true)
        .Answer("getVolumeChannelsCount", ChannelNames.Length)
        .Answer("getVolumeChannelId", call => call.Args[0].GetInt32() + 1)
        .Answer("getVolumeChannelName", call => ChannelNames[call.Args[0].GetInt32()])
        .Answer("isVolumeChannelMaster", call => call.Args[0].GetInt32() == 0)
        .Answer("getVolumeChannelLevel", call => ChannelLevels[call.Args[0].GetInt32()])
        .Answer("hideVolumeChannelWhenNoRadio", false)
        .Listen();
}
