/*
 * Opens, switches and closes the right drawer in a composed DrawerScene, checking its motion frame
 * by frame and its host reports in exact order. PanelPosition is the measure of the slide: the
 * panel's width when closed and 0 when open. The background takes taps only after the slide-in
 * ends, so tests that tap it first open the drawer with OpenWith, and they step 30 frames where a
 * slide-out must finish. In the reports, tab 0 is volume and tab 1 is connect, and only connect
 * has show and hide reports of its own.
 */
using Trailcast.Module.Tests.Support;
using Trailcast.Overlay;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Rendering;
using static Trailcast.Module.Tests.Support.DrawerScene;

namespace Trailcast.Module.Tests.Overlay.Drawer;

/// <summary>The right drawer of the composed scene: its slide, its background, its tabs under the launch settings, and its reports in order.</summary>
public sealed class RightDrawerTests
{
    [Fact]
    public void Typical_use_reports_each_show_tab_change_and_hide_in_order()
    {
        using var scene = new DrawerScene();

        scene.OpenWith(scene.Overlay.volumeButton!);
        scene.TapOn(scene.Drawer.ConnectTab!);
        scene.Tap(Background);
        // 30 frames are about half a second, well beyond the fifth of a second that the slide
        // takes, so the drawer is fully closed before it is opened again.
        scene.Engine.Step(30);
        scene.OpenWith(scene.Overlay.bluetoothButton!);

        // The order is part of the contract. On a tab change the connect report comes before the
        // selection, which gives the new index and then the old one, hence (1, 0). On show and
        // hide the drawer's own report comes first.
        Assert.Equal(
        [
            "onShowRightDrawer(0)",
            "onShowConnectTab()", "onSelectRightDrawerTab(1, 0)",
            "onHideRightDrawer(1)", "onHideConnectTab()",
            "onShowRightDrawer(1)", "onShowConnectTab()",
        ], scene.DrawerReports);
    }

    [Fact]
    public void Opening_on_connect_after_volume_reports_only_the_show_and_the_connect_tab()
    {
        using var scene = new DrawerScene();
        scene.OpenWith(scene.Overlay.volumeButton!);
        scene.Tap(Background);
        scene.Engine.Step(30);
        scene.ClearCalls();

        // Selecting a tab while the drawer is closed is silent. Show then reports the tab as it
        // stands, so the host gets no selection report for a change the user never saw.
        scene.Drawer.SelectTab(RightDrawerTabType.Connect);
        Assert.Empty(scene.DrawerReports);
        scene.Drawer.Show();

        Assert.Equal(["onShowRightDrawer(1)", "onShowConnectTab()"], scene.DrawerReports);
    }

    [Fact]
    public void A_tap_on_the_selected_tab_reports_nothing_and_hiding_on_volume_reports_only_the_hide()
    {
        using var scene = new DrawerScene();
        scene.OpenWith(scene.Overlay.volumeButton!);
        scene.ClearCalls();

        // Volume is already selected, so this tap is not a change. A report here would be a
        // selection from 0 to 0.
        scene.TapOn(scene.Drawer.VolumeTab!);
        Assert.Empty(scene.DrawerReports);
        scene.Tap(Background);

        Assert.Equal(["onHideRightDrawer(0)"], scene.DrawerReports);
    }

    /// <summary>
    /// With both tabs shown, volume is selected, so it comes before connect in the choice. Connect
    /// is selected only in the last case, where volume is turned off. The initial selection must
    /// not reach the host, which is why the reports stay empty.
    /// </summary>
    [Theory]
    [InlineData(false, true, RightDrawerTabType.Volume, true, true)]
    [InlineData(true, true, RightDrawerTabType.Volume, false, true)]
    [InlineData(false, false, RightDrawerTabType.Connect, true, false)]
    public void The_launch_settings_hide_tabs_and_the_first_shown_tab_is_selected(bool connectDisabled, bool volumeEnabled, RightDrawerTabType selected, bool connectShown, bool volumeShown)
    {
        using var scene = new DrawerScene($"disable_connect_tabs={(connectDisabled ? "true" : "false")}", $"volume_button_enabled={(volumeEnabled ? "true" : "false")}");

        Assert.Equal(selected, scene.Drawer.SelectedTab!.Type);
        Assert.Equal(connectShown, scene.Drawer.ConnectTab!.SceneObject.ActiveSelf);
        Assert.Equal(volumeShown, scene.Drawer.VolumeTab!.SceneObject.ActiveSelf);
        Assert.Empty(scene.DrawerReports);
        // The selected tab's content is on top and the other one see-through.
        var shown = scene.Drawer.SelectedTab.contentPanel!;
        Assert.Equal(shown.SceneObject.Parent!.Children.Count - 1, shown.SceneObject.SiblingIndex);
        foreach (var tab in scene.Drawer._tabs)
            Assert.Equal(tab == scene.Drawer.SelectedTab ? 1 : 0, tab.contentPanel!.SceneObject.GetComponent<Trailcast.Platform.UI.CanvasGroup>()!.Alpha);
    }

    [Fact]
    public void The_panel_slides_in_over_a_fifth_of_a_second_and_only_then_the_background_darkens_and_takes_taps()
    {
        using var scene = new DrawerScene();
        var width = scene.Drawer.panelTransform!.Rect.Width;
        Assert.Equal(width, scene.Drawer.PanelPosition);
        Assert.Equal(Color.Transparent, scene.Drawer.backgroundImage!.Color);

        scene.Drawer.Show();
        var positions = new List<float>();
        // Records one position per frame until the background starts to take taps. The cap of 60
        // frames ends the loop if that never happens, leaving the assertions below to fail.
        while (!scene.Drawer.backgroundImage.CatchesPointer && positions.Count < 60)
        {
            Assert.True(scene.Drawer.PanelPosition > 0 || positions.Count == 0 || positions[^1] >= 0);
            scene.Engine.Step();
            positions.Add(scene.Drawer.PanelPosition);
        }

        // FindIndex counts from zero, so adding 1 gives the number of steps: index 11 is 12 steps,
        // or 0.2 s at 60 frames a second. A panel that never reaches 0 gives -1, so 0 steps, and
        // fails the range.
        var inAt = positions.FindIndex(p => p == 0) + 1;
        Assert.InRange(inAt * Frame, 0.19f, 0.24f);
        Assert.True(positions.Zip(positions.Skip(1)).All(p => p.Second <= p.First), "the panel went back during the slide-in");
        Assert.Equal(new Color(3, 4, 10, 170), scene.Drawer.backgroundImage.Color);
    }

    [Fact]
    public void During_the_slide_in_a_tap_on_the_background_area_reaches_the_overlay_and_does_not_close_the_drawer()
    {
        using var scene = new DrawerScene();
        scene.Drawer.Show();
        // Three frames are about 0.05 s, well inside the slide, so the background does not catch
        // the pointer yet and the tap falls through to the overlay, whose log entry is checked
        // below.
        scene.Engine.Step(3);

        scene.Tap(Background);

        Assert.True(scene.Drawer.Visible);
        Assert.DoesNotContain("onHideRightDrawer(0)", scene.DrawerReports);
        Assert.Contains(scene.Bridge.Log.Messages(Platform.Logging.LogLevel.Info), m => m.StartsWith("OverlayControls.OnPointerDown()", StringComparison.Ordinal));
    }

    [Fact]
    public void Hidden_during_the_slide_in_the_panel_turns_back_from_where_it_is()
    {
        using var scene = new DrawerScene();
        var width = scene.Drawer.panelTransform!.Rect.Width;
        scene.Drawer.Show();
        scene.Engine.Step(5);
        var turnedAt = scene.Drawer.PanelPosition;
        // Makes sure the panel is really between its two ends; at either end the turn would prove
        // nothing.
        Assert.InRange(turnedAt, 1, width - 1);

        scene.Drawer.Hide();
        var positions = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            scene.Engine.Step();
            positions.Add(scene.Drawer.PanelPosition);
        }

        // The first frame after the turn may move the panel by at most two frames of travel, a
        // sixth of the width for a 0.2 s slide at 60 frames a second. A slide-out that restarted
        // from fully open would land below turnedAt and fail.
        Assert.InRange(positions[0], turnedAt, turnedAt + width * 2 * Frame / RightDrawer.PanelSlideAnimDuration);
        Assert.True(positions.Zip(positions.Skip(1)).All(p => p.Second >= p.First));
        Assert.Equal(width, positions[^1]);
        Assert.Equal(Color.Transparent, scene.Drawer.backgroundImage!.Color);
        Assert.False(scene.Drawer.backgroundImage.CatchesPointer);
    }

    [Fact]
    public void Hidden_when_shown_the_background_fades_from_its_colour_and_takes_taps_until_the_fade_ends()
    {
        using var scene = new DrawerScene();
        scene.OpenWith(scene.Overlay.volumeButton!);

        scene.Drawer.Hide();
        var seen = new List<(byte Alpha, bool Catches)>();
        for (var i = 0; i < 10; i++)
        {
            scene.Engine.Step();
            seen.Add((scene.Drawer.backgroundImage!.Color.A, scene.Drawer.backgroundImage.CatchesPointer));
        }

        // 170 is the full alpha, so the first frame must already be lighter without having jumped
        // towards clear. An even fade over six frames loses about 28 a frame, which leaves 113
        // after two.
        Assert.True(seen[0].Alpha is >= 100 and < 170, string.Join(" ", seen));
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second.Alpha <= p.First.Alpha));
        // Six frames make the tenth of a second (the first step runs with the call).
        var clearAt = seen.FindIndex(s => s.Alpha == 0);
        Assert.True(clearAt is >= 3 and <= 6, string.Join(" ", seen));
        // Until it is clear the background keeps taking taps, so a tap during the fade does not
        // reach the overlay underneath.
        Assert.All(seen.Take(clearAt), s => Assert.True(s.Catches));
        Assert.False(seen[^1].Catches);
    }

    [Fact]
    public void The_volume_and_bluetooth_buttons_open_their_tabs_and_hide_the_radio_player()
    {
        using var scene = new DrawerScene();
        scene.Overlay.OnMusicButtonClick();
        scene.Engine.Step();
        Assert.True(scene.Radio.SceneObject.ActiveInHierarchy);

        scene.OpenWith(scene.Overlay.bluetoothButton!);

        Assert.Equal(RightDrawerTabType.Connect, scene.Drawer.SelectedTab!.Type);
        Assert.False(scene.Radio.SceneObject.ActiveInHierarchy);
        // The calls were not cleared, so the player's opening comes first. Its hide report follows
        // both drawer reports, which pins the order: the drawer opens, then the player closes.
        Assert.Equal(["onShowRadioPlayer", "onShowRightDrawer", "onShowConnectTab", "onHideRadioPlayer"],
            scene.HostMethods.Where(m => m.Contains("Radio") || m.Contains("Drawer") || m.Contains("ConnectTab")));
    }

    [Fact]
    public void Without_a_bridge_the_drawer_still_slides_and_switches_tabs_and_reports_nothing()
    {
        using var scene = new DrawerScene();
        // Removes the bridge only after the scene is composed, so everything else is wired as
        // usual and just the drawer has nobody to report to.
        scene.Drawer._bridge = null;

        scene.OpenWith(scene.Overlay.volumeButton!);
        scene.TapOn(scene.Drawer.ConnectTab!);
        Assert.Equal(RightDrawerTabType.Connect, scene.Drawer.SelectedTab!.Type);
        scene.Tap(Background);
        scene.Engine.Step(30);

        Assert.False(scene.Drawer.Visible);
        Assert.Equal(scene.Drawer.panelTransform!.Rect.Width, scene.Drawer.PanelPosition);
        Assert.Empty(scene.DrawerReports);
    }

    [Fact]
    public void A_host_that_fails_the_reports_neither_keeps_the_drawer_open_nor_closed()
    {
        using var scene = new DrawerScene();
        // Makes the five reports behind showing, hiding and switching fail, so each step below
        // runs into a failing host call.
        foreach (var report in new[] { "onShowRightDrawer", "onHideRightDrawer", "onShowConnectTab", "onHideConnectTab", "onSelectRightDrawerTab" })
            scene.Bridge.Host.Fail(report, message: report + " failed");

        scene.OpenWith(scene.Overlay.volumeButton!);
        // Position and tab are captured here because the later close changes the first and could
        // hide a failure to open.
        var openAt = scene.Drawer.PanelPosition;
        scene.TapOn(scene.Drawer.ConnectTab!);
        var tab = scene.Drawer.SelectedTab!.Type;
        scene.Tap(Background);
        scene.Engine.Step(30);

        Assert.Equal(0, openAt, 1);
        Assert.Equal(RightDrawerTabType.Connect, tab);
        Assert.False(scene.Drawer.Visible);
        Assert.Equal(scene.Drawer.panelTransform!.Rect.Width, scene.Drawer.PanelPosition);
        Assert.Contains(scene.Bridge.Log.Messages(LogLevel.Error), m => m.Contains("onHideRightDrawer failed", StringComparison.Ordinal));
    }
}
