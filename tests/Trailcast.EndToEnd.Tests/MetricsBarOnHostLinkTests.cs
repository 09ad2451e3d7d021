using System.Numerics;
using Trailcast.EndToEnd.Tests.Overlay;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests;

/// <summary>
/// The modular metrics bar of a player in a real 1920 x 1080 window on the host link, clicked with
/// the virtual screen's mouse: the host's six enabled metrics become six cells, the settings button
/// opens the dialog, a switch saves the set without its metric, and a click outside closes it.
/// </summary>
public sealed class MetricsBarOnHostLinkTests() : WindowTestBase("metrics-bar")
{
    private static readonly TimeSpan Timeout = PlayerOnHostLink.Timeout;

    // Kind, excluding kind (-1 none), required, enabled: six on and pace off, none required.
    private static readonly (int Type, int Excluding, bool Required, bool Enabled)[] Metrics =
        [(0, 1, false, true), (3, -1, false, true), (4, -1, false, true), (14, -1, false, true), (8, -1, false, true), (13, -1, false, true), (15, -1, false, false)];

    // The layer's units are 1.5 pixels at full HD: the bar and the square button are 84 high, the
    // dialog 12 above the bar and 12 from the right, 420 wide; its lines 56 high under a 64-unit top.
    private static readonly Vector2 SettingsButton = new(1920 - 42 * 1.5f, 1080 - 42 * 1.5f);
    private const float DialogBottom = 1080 - 96 * 1.5f;
    private static readonly float DialogTop = DialogBottom - (64 + 56 * Metrics.Length) * 1.5f;


    // The pointer rests on the point for a few frames first, so that the frame of the press already sees it there.
    private static void Click(VirtualScreen screen, string window, Vector2 at)
    {
        screen.MoveTo(window, at);
        Thread.Sleep(150);
        screen.Click(window, at);
    }

    private static Vector2 SwitchOfLine(int line) => new(1902 - 50 * 1.5f, DialogTop + (64 + 56 * line + 28) * 1.5f);

    private static ScriptedHost Host() => new ScriptedHost()
        .Answer("isConsoleConnected", true).Answer("getOption", 0).Answer("getWorkoutState", 1).Answer("getUserWeightInKilograms", 72.5)
        .Answer("getVolumeChannelsCount", 0)
        .Answer("getMetricsCount", Metrics.Length)
        .Answer("getMetricTypeForMetricAtIndex", call => Metrics[call.Args[0].GetInt32()].Type)
        .Answer("getExcludingMetricTypeForMetricAtIndex", call => Metrics[call.Args[0].GetInt32()].Excluding)
        .Answer("isRequiredForMetricAtIndex", call => Metrics[call.Args[0].GetInt32()].Required)
        .Answer("isEnabledForMetricAtIndex", call => Metrics[call.Args[0].GetInt32()].Enabled)
        .Listen();

    private InterfaceTree Run(string name, Action<ScriptedHost, VirtualScreen, string, string> drive)
    {
        using var screen = VirtualScreen.Open();
        var dumpPath = Path.Combine(Folder, name + ".json");
        var shot = Path.Combine(Folder, name + ".png");
        using var host = Host();
        using (var player = PlayerProcess.StartOnDisplay(screen.Display, "--host", host.Address, "--window", "1920x1080", "--data-dir", Path.Combine(Folder, "data"),
            "--quit-after", "60", "--screenshot", shot, "--dump-ui", dumpPath, "--extra", "modular_metrics_bar_enabled=true"))
        {
            host.WaitForPlayer(Timeout);
            var receiver = player.Awaiting(() => host.WaitForCall("onTrailcastLoaded", Timeout)).Args[0].GetString()!;
            host.WaitForCall("onVideoLoaded", Timeout);
            host.SendMessage(receiver, "OnReceiveStreamData", HostRecords.Record(elapsed: 312, distance: 0.61, calories: 31, burnRate: 9.2, speed: 6.4, incline: 3.5, heartRate: 131));
            var window = screen.FindWindow("Trailcast");
            screen.Focus(window);
            try
            {
                drive(host, screen, window, receiver);
            }
            catch (Exception failure) when (failure is TimeoutException or Xunit.Sdk.XunitException)
            {
                throw new Xunit.Sdk.XunitException(failure.Message + "\nPlayer: " + string.Join("\n", player.Lines.Where(l => l.Contains("Settings", StringComparison.Ordinal) || l.Contains("click", StringComparison.Ordinal))));
            }
            host.SendMessage(receiver, "OnUnloadRequest", "");
            Assert.Equal(0, player.WaitForExit(Timeout));
        }
        TestOutput.Keep(shot, name + ".png");
        return InterfaceTree.Read(dumpPath);
    }

    [Fact]
    public void Six_enabled_metrics_give_six_cells_and_a_click_on_the_settings_button_opens_the_dialog_with_a_line_per_metric()
    {
        var tree = Run("metrics-bar-host-link-dialog", (host, screen, window, _) =>
        {
            Click(screen, window, SettingsButton);
            Assert.Equal("[0]", host.WaitForCall("onShowMetricsSettingsDialog", Timeout).ArgsJson);
            // A real window runs on real time: the switches settle and the tab title is drawn before the picture.
            Thread.Sleep(500);
        });

        Assert.Equal(["settingsButton", "TimeRemaining", "Distance", "Calories", "Speed", "HeartRate", "Incline"], tree.Children("MetricsBar"));
        Assert.Equal(["TimeRemaining", "Distance", "Calories", "Speed", "HeartRate", "Incline", "Pace"], tree.Children("Content"));
        Assert.True(tree.Active("MetricsSettingsDialog"));
        Assert.False(tree.Active("BottomBar"));
    }

    [Fact]
    public void A_click_on_a_switch_saves_the_set_without_it_and_a_click_outside_closes_the_dialog()
    {
        var tree = Run("metrics-bar-host-link-saved", (host, screen, window, _) =>
        {
            Click(screen, window, SettingsButton);
            host.WaitForCall("onShowMetricsSettingsDialog", Timeout);
            Thread.Sleep(400);
            Click(screen, window, SwitchOfLine(1));
            Assert.Equal("[\"[0, 4, 14, 8, 13]\"]", host.WaitForCall("onSaveEnabledMetricTypesJson", Timeout).ArgsJson);
            Thread.Sleep(300);
            Click(screen, window, new Vector2(500, 300));
            Assert.Equal("[0]", host.WaitForCall("onHideMetricsSettingsDialog", Timeout).ArgsJson);
            Thread.Sleep(200);
        });

        Assert.Equal(["settingsButton", "TimeRemaining", "Calories", "Speed", "HeartRate", "Incline"], tree.Children("MetricsBar"));
        Assert.False(tree.Contains("MetricsSettingsDialog"));
    }
}
