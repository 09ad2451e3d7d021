/*
 * Feeds device lists as JSON into a composed drawer scene, steps the engine so the connect tab
 * takes them up, and then reads back its rows, headers and the calls that reached the host.
 * HeartRate and Headphones write the JSON, with a type for heart-rate devices only. Each test owns
 * its DrawerScene and disposes it at the end. Tests that tap open the drawer first and then clear
 * the recorded calls, so that only the taps are counted. Rows are matched by device id, which is
 * why several tests compare object references and not just texts.
 */
using Trailcast.Host;
using Trailcast.Module.Tests.Support;
using Trailcast.Overlay;
using Trailcast.Platform.Logging;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Overlay.Drawer;

/// <summary>The connect tab of the composed scene following the host's device lists: rows by id, none rows, spinners, taps and the forget card.</summary>
public sealed class ConnectTabTests
{
    /// <summary>
    /// Writes id and name into the JSON unescaped, so test names must not hold quotes or
    /// backslashes. Without arguments it gives "[]", the empty list.
    /// </summary>
    private static string HeartRate(params (string Id, string Name, int Type, int State)[] devices) =>
        "[" + string.Join(",", devices.Select(d => $"{{\"id\":\"{d.Id}\",\"name\":\"{d.Name}\",\"type\":{d.Type},\"state\":{d.State}}}")) + "]";

    private static string Headphones(params (string Id, string Name, int State)[] devices) =>
        "[" + string.Join(",", devices.Select(d => $"{{\"id\":\"{d.Id}\",\"name\":\"{d.Name}\",\"state\":{d.State}}}")) + "]";

    /// <summary>
    /// Reads the label without its markup tags, so letter spacing does not get into the
    /// comparisons.
    /// </summary>
    private static string Plain(TextLabel? label) => label!.PlainText;

    [Fact]
    public void One_row_per_device_in_the_hosts_order_reused_by_id_and_removed_when_the_device_goes()
    {
        using var scene = new DrawerScene();
        scene.HeartRateDevices(HeartRate(("a", "Strap A", 2, 0), ("b", "Watch B", 1, 0), ("c", "Ear C", 3, 0)));
        scene.Engine.Step();
        // Copies the rows into an array, so the old order is still there to compare with after the
        // next list.
        var first = scene.ConnectTab.HeartRateDeviceItems.ToArray();
        Assert.Equal(["Strap A", "Watch B", "Ear C"], first.Select(r => Plain(r.nameLabel)));

        // Drops "b" and puts "c" before "a", so one list tests removal, reordering and reuse: old
        // row 2 must come first and old row 0 second.
        scene.HeartRateDevices(HeartRate(("c", "Ear C", 3, 0), ("a", "Strap A", 2, 0)));
        scene.Engine.Step();

        var second = scene.ConnectTab.HeartRateDeviceItems;
        Assert.Same(first[2], second[0]);
        Assert.Same(first[0], second[1]);
        Assert.True(first[1].IsDestroyed);
        // Stacked in the new order under the section header, without being re-created.
        var panel = scene.ConnectTab._contentPanel!;
        // The complete list of children also proves that nothing of the removed row is left and
        // that the rows stay between the two headers.
        Assert.Equal(["_heartRateSectionHeader", "RightDrawerHeartRateDeviceItem", "RightDrawerHeartRateDeviceItem", "_headphoneSectionHeader"],
            panel.Children.Select(c => c.Name));
        Assert.Same(first[2].SceneObject, panel.Children[1]);
        Assert.Same(first[0].SceneObject, panel.Children[2]);
    }

    [Fact]
    public void A_state_change_keeps_the_row_and_changes_its_spinner_colour_text_and_icon()
    {
        using var scene = new DrawerScene();
        scene.HeartRateDevices(HeartRate(("w", "Sport Watch", 1, 1)));
        scene.Engine.Step();
        var row = scene.ConnectTab.HeartRateDeviceItems.Single();
        // State 1 is under way: the spinner turns, the text is empty and the icon is still the
        // unconnected one, although type 1 has an icon of its own.
        Assert.True(row.spinner!.ActiveSelf);
        Assert.Equal("", Plain(row.stateLabel));
        Assert.Equal("favorite_border", row.iconImage!.Glyph);

        // Same id, name and type with state 2, so whatever differs afterwards comes from the state
        // alone.
        scene.HeartRateDevices(HeartRate(("w", "Sport Watch", 1, 2)));
        scene.Engine.Step();

        Assert.Same(row, scene.ConnectTab.HeartRateDeviceItems.Single());
        Assert.False(row.spinner.ActiveSelf);
        Assert.Equal(row.m_ConnectedTextColor, row.nameLabel!.Color);
        Assert.Equal("DISCONNECT", Plain(row.stateLabel));
        Assert.Equal("watch", row.iconImage.Glyph);
    }

    /// <summary>
    /// Only state 2 looks at the type, and types without an icon of their own, such as 0 and 9,
    /// fall back to "favorite". States 0 and 3 both offer CONNECT, and an unknown state such as 7
    /// leaves the text empty and the icon unconnected.
    /// </summary>
    [Theory]
    [InlineData(0, 0, "favorite_border", "CONNECT")]
    [InlineData(1, 0, "favorite_border", "CONNECT")]
    [InlineData(1, 3, "favorite_border", "CONNECT")]
    [InlineData(2, 2, "monitor_heart", "DISCONNECT")]
    [InlineData(3, 2, "hearing", "DISCONNECT")]
    [InlineData(0, 2, "favorite", "DISCONNECT")]
    [InlineData(9, 2, "favorite", "DISCONNECT")]
    [InlineData(2, 7, "favorite_border", "")]
    public void A_heart_rate_row_shows_the_icon_of_its_kind_only_when_connected(int type, int state, string glyph, string text)
    {
        using var scene = new DrawerScene();
        scene.HeartRateDevices(HeartRate(("x", "Sensor", type, state)));
        scene.Engine.Step();

        var row = scene.ConnectTab.HeartRateDeviceItems.Single();
        Assert.Equal(glyph, row.iconImage!.Glyph);
        Assert.Equal(text, Plain(row.stateLabel));
    }

    /// <summary>
    /// States 0 and 3 both offer to connect, 1 is under way and has no text, and 4 offers to forget
    /// the device. Unlike the heart-rate rows, the icon stays the same in each state.
    /// </summary>
    [Theory]
    [InlineData(0, "Connect")]
    [InlineData(1, "")]
    [InlineData(2, "Disconnect")]
    [InlineData(3, "Connect")]
    [InlineData(4, "Forget")]
    public void A_headphone_row_says_what_a_tap_does(int state, string text)
    {
        using var scene = new DrawerScene();
        scene.HeadphoneDevices(Headphones(("h", "Buds", state)));
        scene.Engine.Step();

        var row = scene.ConnectTab.HeadphoneDeviceItems.Single();
        Assert.Equal(text, Plain(row.stateLabel));
        Assert.Equal(state == 1, row.spinner!.ActiveSelf);
        Assert.Equal("headphones", row.iconImage!.Glyph);
    }

    [Fact]
    public void An_empty_list_shows_a_none_row_only_when_the_host_asks_and_a_device_takes_its_place()
    {
        using var scene = new DrawerScene();
        // An empty list on its own must add nothing; the none row also needs the host's flag.
        scene.HeartRateDevices("[]");
        scene.Engine.Step(2);
        Assert.Null(scene.ConnectTab.HeartRateDeviceNoneItem);
        Assert.Empty(scene.ConnectTab.HeartRateDeviceItems);

        // No new list is sent here, so the flag alone must make the tab look again at the empty
        // list it already has.
        scene.Callback("SetOnSetShowsNoneForEmptyHeartRateDevicesListCallback", true);
        scene.Engine.Step(2);
        var none = scene.ConnectTab.HeartRateDeviceNoneItem;
        Assert.NotNull(none);
        Assert.Single(scene.ConnectTab._contentPanel!.Children, c => c.Name == "_heartRateDeviceNoneItem");
        Assert.Equal("No devices found", none.FindDescendant("noneLabel")!.GetComponent<TextLabel>()!.PlainText);

        scene.HeartRateDevices(HeartRate(("a", "Strap", 2, 0)));
        scene.Engine.Step();
        // Both the object and the property are checked: the row must leave the scene, and the tab
        // must let go of it so that a later empty list can start afresh.
        Assert.True(none.IsDestroyed);
        Assert.Null(scene.ConnectTab.HeartRateDeviceNoneItem);
    }

    [Fact]
    public void The_scanning_spinner_shows_within_a_frame_and_goes_when_the_scan_ends()
    {
        using var scene = new DrawerScene();
        var spinner = scene.ConnectTab._heartRateSectionHeader!._spinner!;
        Assert.False(spinner.ActiveSelf);

        scene.Callback("SetOnSetScanningHeartRateDevicesCallback", true);
        scene.Engine.Step();
        Assert.True(spinner.ActiveSelf);
        // The two sections scan independently, so the headphone spinner must stay off while the
        // heart-rate one turns.
        Assert.False(scene.ConnectTab._headphoneSectionHeader!._spinner!.ActiveSelf);

        scene.Callback("SetOnSetScanningHeartRateDevicesCallback", false);
        scene.Engine.Step();
        Assert.False(spinner.ActiveSelf);
    }

    [Fact]
    public void A_tap_on_a_row_reports_its_id_and_a_device_without_id_only_logs()
    {
        using var scene = new DrawerScene();
        // Written by hand because the HeartRate helper puts an id into each entry; the second
        // device has neither id nor state.
        scene.HeartRateDevices("[{\"id\":\"hr-7\",\"name\":\"Strap\",\"type\":2,\"state\":0},{\"name\":\"Nameless id\",\"type\":1}]");
        scene.HeadphoneDevices(Headphones(("hp-1", "Buds", 0)));
        scene.OpenWith(scene.Overlay.bluetoothButton!);
        // Drops what opening the drawer reported, so the list below holds the calls of the three
        // taps alone.
        scene.ClearCalls();

        scene.TapOn(scene.ConnectTab.HeartRateDeviceItems[0]);
        scene.TapOn(scene.ConnectTab.HeartRateDeviceItems[1]);
        scene.TapOn(scene.ConnectTab.HeadphoneDeviceItems[0]);

        // Three taps but two reports: the row without an id sends nothing to the host and leaves
        // only the message checked next.
        Assert.Equal(["onClickHeartRateDevice(hr-7)", "onClickHeadphoneDevice(hp-1)"], scene.CallsStartingWith("onClick"));
        Assert.Contains("HR device id is null. Name: Nameless id", scene.Bridge.Problems);
        // A tap on a row must not close the drawer.
        Assert.True(scene.Drawer.Visible);
    }

    /// <summary>
    /// The second argument lists the expected reports: cancelling gives none, and forgetting sends
    /// the same call as a plain tap on a headphone row.
    /// </summary>
    [Theory]
    [InlineData("m_CancelButton", new string[0])]
    [InlineData("m_ForgetButton", new[] { "onClickHeadphoneDevice(old-1)" })]
    public void Headphones_paired_before_ask_first_and_only_forget_reports_the_tap(string button, string[] reports)
    {
        using var scene = new DrawerScene();
        scene.HeadphoneDevices(Headphones(("old-1", "Old Buds", 4)));
        scene.OpenWith(scene.Overlay.bluetoothButton!);
        scene.ClearCalls();

        scene.TapOn(scene.ConnectTab.HeadphoneDeviceItems[0]);
        // Checked while the card is still open, so a report sent before the user has chosen fails
        // here.
        Assert.Empty(scene.CallsStartingWith("onClick"));
        var card = scene.Scene.ModalManager.CurrentModal;
        Assert.NotNull(card?.GetComponent<HeadphoneForgetDeviceConfirmationModal>());
        // The card fades in, so the test waits for its canvas to be fully opaque before tapping a
        // button on it.
        Assert.True(scene.Engine.StepUntil(() => scene.Scene.Modals.Canvas.SceneObject.GetComponent<CanvasGroup>()!.Alpha == 1, 30));

        scene.TapOn(card.FindDescendant(button)!);
        // Leaves time for the card to close; it must then be destroyed and no longer be the
        // current modal.
        scene.Engine.Step(20);

        Assert.Equal(reports, scene.CallsStartingWith("onClick"));
        Assert.True(card.IsDestroyed);
        Assert.Null(scene.Scene.ModalManager.CurrentModal);
    }

    [Fact]
    public void Without_a_modal_manager_a_tap_on_headphones_paired_before_does_nothing()
    {
        using var scene = new DrawerScene();
        scene.ConnectTab.m_ModalManager = null;
        // The field is already cleared; with the canvas renamed as well, a search by its usual
        // name finds no manager either.
        scene.Scene.Modals.Canvas.SceneObject.Name = "Elsewhere";
        scene.HeadphoneDevices(Headphones(("old-1", "Old Buds", 4)));
        scene.OpenWith(scene.Overlay.bluetoothButton!);
        scene.ClearCalls();

        scene.TapOn(scene.ConnectTab.HeadphoneDeviceItems[0]);
        scene.Engine.Step(10);

        Assert.Empty(scene.CallsStartingWith("onClick"));
        // The tap must be dropped entirely: neither reported without being confirmed nor shown as
        // a card.
        Assert.Null(scene.Scene.ModalManager.CurrentModal);
    }

    [Fact]
    public void Without_the_headphone_section_nothing_the_host_sends_about_headphones_shows()
    {
        using var scene = new DrawerScene("shows_headphones_section_in_connect_tab=false", "volume_button_enabled=true");
        // Sends both a connected device and the none flag, since either could bring a row into a
        // section that is switched off.
        scene.HeadphoneDevices(Headphones(("h", "Buds", 2)));
        scene.Callback("SetOnSetShowsNoneForEmptyHeadphoneDevicesListCallback", true);
        scene.Engine.Step(3);

        Assert.False(scene.ConnectTab.ShowsHeadphonesSection);
        Assert.Empty(scene.ConnectTab.HeadphoneDeviceItems);
        Assert.Null(scene.ConnectTab.HeadphoneDeviceNoneItem);
        // Ignores case because header names begin in lower case, as in "_headphoneSectionHeader",
        // while row names have a capital inside.
        Assert.DoesNotContain(scene.ConnectTab._contentPanel!.Children, c => c.Name.Contains("Headphone", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_tab_built_after_the_lists_came_starts_from_them()
    {
        // Goes straight to the static manager, as there is no scene yet to send the list through.
        TrailcastBridgeImpl.HeartRateDeviceManager.SetDevicesJson(HeartRate(("early", "Early Strap", 2, 2)));
        using var scene = new DrawerScene();
        // Replaces the list before the test takes a step. The single expected row shows that the
        // newest list counts and that no "early" row remains.
        TrailcastBridgeImpl.HeartRateDeviceManager.SetDevicesJson(HeartRate(("late", "Late Strap", 2, 2)));
        scene.Engine.Step();

        Assert.Equal(["Late Strap"], scene.ConnectTab.HeartRateDeviceItems.Select(r => Plain(r.nameLabel)));
    }

    [Fact]
    public void Hundreds_of_devices_scroll_and_the_rows_add_nothing_to_what_a_steady_frame_allocates()
    {
        using var scene = new DrawerScene();
        scene.OpenWith(scene.Overlay.bluetoothButton!);
        // The rest of the scene's steady frames, measured first, are the reference.
        var withoutRows = SteadyAllocation(scene);
        // Mixes types 0 to 3 with states 0 to 2, so a third of the rows, 100 of them, have a
        // turning spinner while memory is measured.
        var devices = Enumerable.Range(0, 300).Select(i => ($"id-{i}", $"Sensor {i}", i % 4, i % 3)).ToArray();
        scene.HeartRateDevices(HeartRate(devices));
        scene.Engine.Step(10);
        Assert.Equal(300, scene.ConnectTab.HeartRateDeviceItems.Count);

        var withRows = SteadyAllocation(scene);

        // The 512 bytes are slack for all 30 frames together, less than two bytes per row, so even
        // one small allocation per row in a single frame would fail.
        Assert.True(withRows <= withoutRows + 512, $"{withRows} bytes in 30 steady frames with 300 rows, {withoutRows} without");

        // A drag up the list brings later rows into view.
        var row = scene.ConnectTab.HeartRateDeviceItems[5];
        var y = row.SceneObject.GetComponent<RectElement>()!.ScreenRect.Y;
        var at = DrawerScene.Centre(row.SceneObject);
        // Presses on row 5 and moves up 400 in ten moves, each seen as a small step of one
        // continuous drag.
        scene.Press(at);
        for (var i = 1; i <= 10; i++)
            scene.MoveTo(at - new System.Numerics.Vector2(0, 40 * i));
        scene.Release();
        // Asks for more than 300 of the 400 moved, which leaves room for the distance used up
        // before the drag begins.
        Assert.True(row.SceneObject.GetComponent<RectElement>()!.ScreenRect.Y < y - 300);
        // The drag began and ended with the pointer down on the list, so it must not count as a
        // tap on a row.
        Assert.Empty(scene.CallsStartingWith("onClickHeartRateDevice"));
    }

    /// <summary>
    /// Ten frames run unmeasured first, so that one-off work after a change does not count towards
    /// the 30 measured ones.
    /// </summary>
    private static long SteadyAllocation(DrawerScene scene)
    {
        scene.Engine.Step(10);
        return SteadyFrames.AllocatedBy(scene.Engine, 30);
    }

    [Theory]
    [InlineData("A heart-rate strap with a name far longer than any row could ever hold in one line")]
    [InlineData("心率带 一个非常非常非常非常长的名字 心率带 心率带 心率带 心率带 心率带")]
    public void A_long_name_stays_on_one_line_and_ends_in_an_ellipsis(string name)
    {
        using var scene = new DrawerScene();
        scene.HeartRateDevices(HeartRate(("x", name, 2, 2)));
        scene.OpenWith(scene.Overlay.bluetoothButton!);

        var label = scene.ConnectTab.HeartRateDeviceItems.Single().nameLabel!;
        // Lays the label out now, so that Layout describes the current name and width.
        label.ForceMeshUpdate();
        Assert.Single(label.Layout.Lines);
        Assert.True(label.Layout.Truncated);
        Assert.True(label.Layout.Width <= label.Rect.Rect.Width + 0.5f);
        // Only the drawn line is shortened; the label keeps the full name.
        Assert.Equal(name, label.PlainText);
    }
}
