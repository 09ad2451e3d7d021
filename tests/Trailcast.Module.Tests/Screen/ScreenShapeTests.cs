/*
 * Composes the whole workout screen for one window size at a time and checks where things land in
 * window pixels. ShapedScene does the setup: it scripts the host, sizes the window, composes the
 * scene and steps until the overlay is fully up. The tests open panels through it, look up objects
 * by name and compare their screen rectangles with the helpers for inside, contains and overlap.
 * Taps go through the backend's scripted input, so they also prove which element receives them.
 * Options such as the metrics bar or the burn-rate column are set at composing, so each choice
 * needs a scene of its own.
 */
using System.Numerics;
using Trailcast.Host;
using Trailcast.Metrics;
using Trailcast.Module.Tests.Metrics.Bar;
using Trailcast.Module.Tests.Support;
using Trailcast.Overlay;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using ComposedScene = Trailcast.Screen.WorkoutScene;

namespace Trailcast.Module.Tests.Screen;

/// <summary>
/// The workout screen on windows of every shape the player meets, from 1024 x 576 to 3840 x 2160
/// and a portrait screen: every panel stands inside the window, nothing covers the pause button,
/// the radio card keeps clear of the controls and the route strip, the drawer leaves picture to
/// tap, and every control is at least a finger (48 px) across.
/// </summary>
public sealed class ScreenShapeTests
{
    /// <summary>
    /// Compared with screen rectangles, so it is measured in window pixels and not in a canvas's
    /// own units.
    /// </summary>
    private const float Finger = 48;

    /// <summary>
    /// Width and height of each window. The list is static so that MemberData can feed it to all
    /// the theories below.
    /// </summary>
    public static readonly TheoryData<int, int> Shapes = new()
    {
        { 1024, 576 },
        { 1920, 1080 },
        { 3840, 2160 },
        { 2560, 1080 },
        { 3440, 1440 },
        { 1024, 768 },
        { 1280, 800 },
        { 1920, 1200 },
        { 1080, 1920 },
    };

    // The simulated treadmill's list: eight bar metrics and the large scale on, the most the bar takes.
    private static readonly Movra.Metric[] FullBar =
    [
        new(Movra.MetricType.LargeBurnRateTach, null, false, true),
        new(Movra.MetricType.ZoneTimer, null, false, true),
        new(Movra.MetricType.BurnRateTach, null, false, true),
        new(Movra.MetricType.WorkoutProfile, null, false, true),
        new(Movra.MetricType.TimeRemaining, Movra.MetricType.TimeTotal, false, true),
        new(Movra.MetricType.TimeTotal, Movra.MetricType.TimeRemaining, false, false),
        new(Movra.MetricType.Distance, null, false, true),
        new(Movra.MetricType.Calories, null, false, true),
        new(Movra.MetricType.Speed, null, false, true),
        new(Movra.MetricType.HeartRate, null, false, false),
        new(Movra.MetricType.Incline, null, true, true),
    ];

    // The workout stopped (so the overlay stays up) with the route strip, the radio, three audio
    // channels and a metric list offered; the classic bottom bar or the modular metrics bar.
    private sealed class ShapedScene : IDisposable
    {
        /// <summary>
        /// The order counts: the device lists are cleared, the host is scripted, the window gets
        /// its size, and then the scene is composed and laid out for that size.
        /// </summary>
        public ShapedScene(int width, int height, bool metricsBar = false, bool burnRateColumn = false)
        {
            // These managers hang on a static class and outlive a scene, so devices announced by
            // an earlier test would otherwise still be listed.
            TrailcastBridgeImpl.HeartRateDeviceManager.Devices = null;
            TrailcastBridgeImpl.HeadphoneDeviceManager.Devices = null;
            // Both flags travel as extras, which is why they are constructor arguments and not
            // something to switch later.
            string[] extras =
            [
                "shows_route_progress=true", "radio_player_enabled=true", "volume_button_enabled=true",
                "shows_headphones_section_in_connect_tab=true", "radio_player_skip_button_enabled=true",
                $"modular_metrics_bar_enabled={(metricsBar ? "true" : "false")}", $"shows_burn_rate_scale={(burnRateColumn ? "true" : "false")}",
            ];
            // Composing is put off so that the window size can be set in between.
            Bridge = new BridgeScene(compose: false, host: host =>
            {
                MetricListHost.Answering(FullBar)(host);
                // Channel indexes run from 0 to 2. Index 0 is the master and has id 1; index 2
                // falls to the default arm and is the radio, with id 3.
                host.Answer("getVolumeChannelsCount", 3)
                    .Answer("getVolumeChannelId", a => a[0].AsInt() + 1)
                    .Answer("getVolumeChannelName", a => a[0].AsInt() switch { 0 => "MASTER", 1 => "VIDEO", _ => "RADIO" })
                    .Answer("isVolumeChannelMaster", a => a[0].AsInt() == 0)
                    .Answer("getVolumeChannelLevel", 0.5f)
                    .Answer("hideVolumeChannelWhenNoRadio", false);
            }, extras: extras);
            // The null backend reports whatever size it is given. It is set before composing, so
            // no layout for another size comes first.
            var backend = (NullBackend)Bridge.Engine.Backend;
            (backend.Width, backend.Height) = (width, height);
            Scene = ComposedScene.Compose(Bridge.Engine, Bridge.Assets);
            Engine.Step(3);
            // Measuring while the overlay fades in could catch it in a passing state. If it is not
            // up within 30 frames the setup fails here, with its own message, and not in a layout
            // check.
            Assert.True(Engine.StepUntil(() => Scene.OverlayControls.canvasGroup!.Alpha == 1, 30), "the overlay is not up");
            Screen = new RectF(0, 0, width, height);
        }

        public BridgeScene Bridge { get; }

        public ComposedScene Scene { get; }

        public Engine Engine => Bridge.Engine;

        public RectF Screen { get; }

        /// <summary>
        /// The rectangle at the moment of the call. After a step that moves things it has to be
        /// asked for again.
        /// </summary>
        public RectF Rect(string name) => Element(name).GetComponent<RectElement>()!.ScreenRect;

        /// <summary>
        /// A missing object ends the test with its name in the message, where a null would fail
        /// later and say less.
        /// </summary>
        public SceneObject Element(string name) => Engine.FindObject(name) ?? throw new Xunit.Sdk.XunitException($"No object named {name}.");

        /// <summary>
        /// Works out the button's centre at each use; the tests keep the value from before they
        /// open a panel.
        /// </summary>
        public Vector2 PauseCentre => Rect("playPauseButton").Center;

        /// <summary>
        /// Press and release each get a frame of their own. Changed back within one frame, the
        /// press would not be seen at all.
        /// </summary>
        public void Tap(Vector2 at)
        {
            var input = ((NullBackend)Engine.Backend).ScriptedInput;
            input.PointerPosition = at;
            input.PointerDown = true;
            Engine.Step();
            input.PointerDown = false;
            Engine.Step();
        }

        /// <summary>
        /// Waits until the panel has fully slid in and the dimmed background takes taps. Measuring
        /// sooner would find the panel on its way, and a closing tap could go past the background.
        /// </summary>
        public void OpenDrawer(RightDrawerTabType tab)
        {
            Scene.OverlayControls.OpenRightDrawer(tab);
            var drawer = Scene.RightDrawer.Drawer;
            Assert.True(Engine.StepUntil(() => drawer.PanelPosition == 0 && drawer.backgroundImage!.CatchesPointer, 60), "the drawer did not come in");
        }

        public void Dispose() => Bridge.Dispose();
    }

    /// <summary>
    /// Half a pixel of slack takes up rounding in the layout: on a 1024 px wide screen a right edge
    /// at 1024.4 passes and one at 1024.6 fails.
    /// </summary>
    private static void AssertInside(RectF screen, RectF rect, string name) =>
        Assert.True(rect.X >= screen.X - 0.5f && rect.Y >= screen.Y - 0.5f && rect.Right <= screen.Right + 0.5f && rect.Bottom <= screen.Bottom + 0.5f,
            $"{name} at {rect} leaves the {screen.Width} x {screen.Height} screen.");

    /// <summary>
    /// Edges count as inside, so a panel whose border just touches the point already covers it.
    /// </summary>
    private static bool Contains(RectF rect, Vector2 point) =>
        point.X >= rect.X && point.X <= rect.Right && point.Y >= rect.Y && point.Y <= rect.Bottom;

    /// <summary>
    /// Rectangles overlap when they share more than half a pixel on both axes. With one ending at
    /// 100.4 and the next starting at 100 they still count as apart.
    /// </summary>
    private static bool Overlap(RectF a, RectF b) =>
        a.X < b.Right - 0.5f && b.X < a.Right - 0.5f && a.Y < b.Bottom - 0.5f && b.Y < a.Bottom - 0.5f;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void With_the_radio_up_every_panel_is_on_screen_and_the_card_keeps_clear_of_the_controls_and_the_route_strip(int width, int height)
    {
        // The burn-rate column is chosen when the scene is composed, so each state gets a new
        // scene, and both must leave room for the card.
        foreach (var column in new[] { false, true })
        {
            using var scene = new ShapedScene(width, height, burnRateColumn: column);
            scene.Scene.RadioPlayer.Show();
            scene.Engine.Step(2);

            var pause = scene.PauseCentre;
            var card = scene.Rect("RadioPlayer");
            foreach (var name in new[] { "RadioPlayer", "RouteProgress", "sideButtons", "playPauseButton", "stopButton", "BottomBar", "BurnRateScale" })
            {
                AssertInside(scene.Screen, scene.Rect(name), name);
                // The pause button contains its own centre, so it is left out of this check.
                if (name != "playPauseButton")
                    Assert.False(Contains(scene.Rect(name), pause), $"{name} at {scene.Rect(name)} covers the pause button's centre {pause}.");
            }
            // The row of the earlier run is held to the same rule although no earlier run is
            // given, so the card leaves its place free too.
            foreach (var name in new[] { "playPauseButton", "stopButton", "RouteProgress", "ghostRow", "sideButtons" })
                Assert.False(Overlap(card, scene.Rect(name)), $"With the column {(column ? "shown" : "hidden")} the radio card at {card} overlaps {name} at {scene.Rect(name)}.");
            foreach (var name in new[] { "RouteProgress", "ghostRow" })
                Assert.False(Overlap(scene.Rect("sideButtons"), scene.Rect(name)), $"With the column {(column ? "shown" : "hidden")} the side buttons at {scene.Rect("sideButtons")} overlap {name} at {scene.Rect(name)}.");

            // A tap on pause reaches it, not the card: the stopped workout starts.
            scene.Bridge.Host.ClearCalls();
            // The host's calls were cleared just before, so the single start call can come from
            // this tap alone.
            scene.Tap(pause);
            Assert.Single(scene.Bridge.Host.CallsTo("startWorkout"));
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_drawer_on_either_tab_fits_and_leaves_dimmed_picture_that_closes_it_at_a_tap(int width, int height)
    {
        // A new scene for each tab, because the first one ends with its drawer closed by the tap.
        foreach (var tab in new[] { RightDrawerTabType.Volume, RightDrawerTabType.Connect })
        {
            using var scene = new ShapedScene(width, height);
            // Taken before the drawer opens, as the place where the user last saw the button.
            var pause = scene.PauseCentre;
            scene.OpenDrawer(tab);

            var panel = scene.Rect("panelTransform");
            AssertInside(scene.Screen, panel, "the drawer's panel");
            Assert.False(Contains(panel, pause), $"The drawer's panel at {panel} covers the pause button's centre {pause}.");
            // At least a quarter of the width stays picture: 256 px on a 1024 px window.
            Assert.True(panel.X >= width / 4f, $"The panel at {panel} leaves {panel.X} of {width} px of picture.");

            // Halfway between the left edge and the panel, at mid-height. A panel starting at 256
            // px is closed by a tap at 128 px.
            scene.Tap(new Vector2(panel.X / 2, height / 2f));
            Assert.False(scene.Scene.RightDrawer.Drawer.Visible);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_metrics_bar_and_its_dialog_fit_clear_of_the_pause_button_and_the_route_strips_distances(int width, int height)
    {
        using var scene = new ShapedScene(width, height, metricsBar: true);
        var pause = scene.PauseCentre;
        // Calls the settings button's handler directly, so this test measures the dialog without
        // depending on a tap reaching the button.
        scene.Scene.MetricsBar.MetricsBar.OnSettingsButtonClicked();
        scene.Engine.Step(30);

        var bar = scene.Rect("MetricsBar");
        var dialog = scene.Rect("MetricsSettingsDialog");
        AssertInside(scene.Screen, bar, "the metrics bar");
        AssertInside(scene.Screen, dialog, "the metrics settings dialog");
        Assert.False(Contains(dialog, pause), $"The dialog at {dialog} covers the pause button's centre {pause}.");
        // The dialog may reach over other parts of the strip, but its two distance texts have to
        // stay readable.
        foreach (var label in new[] { "coveredLabel", "leftLabel" })
            Assert.False(Overlap(dialog, scene.Rect(label)), $"The dialog at {dialog} covers the route strip's {label} at {scene.Rect(label)}.");

        // Each title and value fits its own cell, so neighbours never run into each other.
        var cells = scene.Scene.MetricsBar.MetricsBar.Cells;
        // The list has eleven entries. Two have their last flag off and one is the large scale,
        // which is not a bar cell, and that leaves eight.
        Assert.Equal(8, cells.Count);
        // Preferred widths are in canvas units and screen rectangles in pixels, so the factor
        // joins the two: 100 units at a scale of 1.5 need 150 px. The first cell's canvas gives
        // the factor for all cells.
        var canvasScale = Canvas.RootOf(cells[0].SceneObject)!.ScaleFactor;
        foreach (var cell in cells)
            foreach (var part in new[] { "titleLabel", "valueLabel" })
            {
                // Cells need not have both labels; a part that is absent is passed over.
                if (cell.SceneObject.FindDescendant(part)?.GetComponent<TextLabel>() is not { } label)
                    continue;
                var room = label.Rect.ScreenRect.Width;
                Assert.True(label.PreferredWidth * canvasScale <= room + 0.5f, $"{cell.SceneObject.Name}'s {part} needs {label.PreferredWidth * canvasScale} px for \"{label.Text}\" in {room}.");
            }
        var rects = cells.Select(c => c.GetComponent<RectElement>()!.ScreenRect).ToArray();
        // Pairs each cell with the next one in the bar, seven pairs for eight cells.
        Assert.All(rects.Zip(rects.Skip(1)), pair => Assert.False(Overlap(pair.First, pair.Second), $"Cells at {pair.First} and {pair.Second} overlap."));
    }

    // Every control that can take a tap in the state the scene is in: active and interactable. A list's
    // scrollbar is not one: it shows where the list is, which scrolls under the finger anywhere on it.
    private static IEnumerable<(string Name, RectF Rect)> TapTargets(SceneObject root)
    {
        // Walks the tree depth first and yields the controls below the root; the root itself is
        // not tested.
        foreach (var child in root.Children)
        {
            // Skips the whole branch, since nothing below an inactive object is active in the
            // hierarchy.
            if (!child.ActiveInHierarchy)
                continue;
            if (child.GetComponent<Selectable>() is { } control and not Scrollbar && control.IsInteractable() && child.GetComponent<RectElement>() is { } rect)
                yield return (PathOf(child), rect.ScreenRect);
            // Goes on below a control too, as one control may hold another.
            foreach (var target in TapTargets(child))
                yield return target;
        }
    }

    /// <summary>
    /// Builds the path from the root down by recursion, so a failure message tells apart controls
    /// that share a name, such as those in list rows.
    /// </summary>
    private static string PathOf(SceneObject element) => element.Parent is null ? element.Name : PathOf(element.Parent) + "/" + element.Name;

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_control_is_at_least_a_finger_across_on_the_overlay_the_radio_the_drawer_the_dialog_and_a_card(int width, int height)
    {
        // Gathers the controls of all states first, so one failure lists each control that is too
        // small and not just the first.
        var seen = new List<(string State, string Name, RectF Rect)>();
        // Notes the controls that can be tapped right now, under the name of the state. Element
        // throws for an absent canvas, so all six must exist in each state passed here, even if
        // nothing on them is active.
        void Collect(ShapedScene scene, string state)
        {
            foreach (var canvas in new[] { "Overlay", "RightDrawer", "Modals", "MetricsCanvas", "RouteProgressCanvas", "ImmediateColumnCanvas" })
                foreach (var (name, rect) in TapTargets(scene.Element(canvas)))
                    seen.Add((state, name, rect));
        }

        using (var scene = new ShapedScene(width, height))
        {
            scene.Scene.RadioPlayer.Show();
            scene.Engine.Step(2);
            Collect(scene, "overlay and radio");
            scene.OpenDrawer(RightDrawerTabType.Volume);
            Collect(scene, "volume tab");
            // The devices arrive as JSON through the bridge's callbacks. One of each kind puts a
            // row in the lists, so the rows' controls are measured too.
            scene.Bridge.Callback("SetOnSetHeartRateDevicesCallback", "[{\"id\":\"hr-1\",\"name\":\"Chest strap\",\"type\":2,\"state\":0}]");
            scene.Bridge.Callback("SetOnSetHeadphoneDevicesCallback", "[{\"id\":\"hp-1\",\"name\":\"Earbuds\",\"type\":1,\"state\":0}]");
            scene.OpenDrawer(RightDrawerTabType.Connect);
            // The drawer is already in from the volume tab, so waiting for it says nothing about
            // the new tab. These frames let its content be laid out.
            scene.Engine.Step(3);
            Collect(scene, "connect tab");
            // The drawer is sent away before the cards are raised, so it is not part of what the
            // last state is meant to show.
            scene.Scene.RightDrawer.Drawer.Hide();
            scene.Scene.ModalManager.ShowError(1, "Belt stopped", "The safety key is out.", 0, false);
            scene.Scene.ModalManager.ShowError(2, "Heart rate lost", "The strap stopped sending.", 1, false);
            // Waits for the cards to be fully faded in, so that their controls are in the state a
            // user would tap.
            Assert.True(scene.Engine.StepUntil(() => scene.Element("Modals").GetComponent<CanvasGroup>()!.Alpha == 1, 60), "the cards did not come up");
            Collect(scene, "two cards");
        }
        using (var scene = new ShapedScene(width, height, metricsBar: true))
        {
            scene.Scene.MetricsBar.MetricsBar.OnSettingsButtonClicked();
            scene.Engine.Step(30);
            Collect(scene, "metrics dialog");
        }
        using (var scene = new ShapedScene(width, height, burnRateColumn: true))
        {
            Collect(scene, "burn-rate column");
            // The tap on this button hides the column. What can still be tapped on its canvas is
            // then collected as a state of its own.
            scene.Tap(scene.Rect("onExpandButton").Center);
            foreach (var (name, rect) in TapTargets(scene.Element("ImmediateColumnCanvas")))
                seen.Add(("burn-rate column hidden", name, rect));
        }

        // Guards against an empty pass: a state that yielded no controls would have nothing too
        // small and would go unnoticed.
        foreach (var state in new[] { "overlay and radio", "volume tab", "connect tab", "two cards", "metrics dialog", "burn-rate column", "burn-rate column hidden" })
            Assert.Contains(seen, s => s.State == state);
        // The shorter side decides. The hundredth allows for float error, so 47.995 px passes and
        // 47.9 px does not. Distinct folds lines that read the same into one.
        var small = seen.Where(s => MathF.Min(s.Rect.Width, s.Rect.Height) < Finger - 0.01f).Select(s => $"{s.State}: {s.Name} {s.Rect.Width:0.#} x {s.Rect.Height:0.#}").Distinct().ToList();
        Assert.True(small.Count == 0, $"At {width} x {height} smaller than {Finger} px:\n" + string.Join("\n", small));
    }
}
