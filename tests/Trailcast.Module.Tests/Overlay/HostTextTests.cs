using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.UI;

namespace Trailcast.Module.Tests.Overlay;

/// <summary>
/// Text from the host is drawn as plain text: its markup is shown, never obeyed, and it stays in
/// the rectangle it lands in; a card with the longest texts keeps OK on screen at every window size.
/// </summary>
public sealed class HostTextTests
{
    private const float Slack = 0.5f;

    public static TheoryData<string> Hostile => new()
    {
        "<size=400>1:00",
        "<size=500>Strap",
        "<color=#ff000000>hidden</color> <b>bold</b>",
        "<br><br><br>down",
        "</cspace></noparse><size=300>x",
    };

    // Drawn as written: every glyph at the label's own size, in no more lines than the box holds.
    private static void AssertPlainInItsBox(TextLabel label, string expected)
    {
        Assert.EndsWith(expected.Replace("…", ""), label.PlainText.Replace("…", ""), StringComparison.Ordinal);
        var box = label.SceneObject.GetComponent<RectElement>()!.Rect;
        var layout = label.Layout;
        Assert.All(layout.Glyphs, g => Assert.Equal(label.FontSize, g.Size));
        Assert.True(layout.Height <= Math.Max(box.Height, label.FontSize * 1.5f) + Slack, $"'{label.PlainText}' is {layout.Height} high in a box of {box.Height}");
        Assert.True(layout.Width <= box.Width + Slack, $"'{label.PlainText}' is {layout.Width} wide in a box of {box.Width}");
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void The_radios_texts_show_markup_as_written_and_stay_in_their_rows(string hostile)
    {
        using var scene = new DrawerScene();
        scene.Overlay.OnMusicButtonClick();
        scene.Callback("SetOnSetRadioPlayerTrackInfoCallback", hostile, hostile);
        scene.Callback("SetOnSetRadioPlayerProgressCallback", hostile, hostile, 0.5f);
        scene.Callback("SetOnSetRadioPlayerStationCallback", hostile);
        scene.Engine.Step(3);

        var radio = scene.Radio;
        foreach (var label in new[] { radio.songLabel!, radio.artistLabel!, radio.elapsedLabel!, radio.durationLabel!, radio.stationLabel! })
            AssertPlainInItsBox(label, label.PlainText.Contains('…') ? "" : hostile);
        Assert.Equal(hostile, radio.elapsedLabel!.PlainText);
        var card = radio.SceneObject.GetComponent<RectElement>()!.ScreenRect;
        foreach (var button in new[] { radio.playPauseButton, radio.skipButton, radio.likeButton })
        {
            var rect = button!.SceneObject.GetComponent<RectElement>()!.ScreenRect;
            Assert.True(Inside(rect, card), $"{button.SceneObject.Name} at {rect} is outside the radio card {card}");
        }
    }

    [Theory]
    [MemberData(nameof(Hostile))]
    public void A_device_name_shows_markup_as_written_and_its_row_keeps_its_height(string hostile)
    {
        using var scene = new DrawerScene();
        var name = hostile.Replace("\"", "\\\"");
        scene.HeartRateDevices($$"""[{"id": "a", "name": "{{name}}", "type": 1, "state": 2}, {"id": "b", "name": "Watch B", "type": 1, "state": 0}]""");
        scene.Engine.Step(3);

        var rows = scene.ConnectTab.HeartRateDeviceItems;
        Assert.Equal(2, rows.Count);
        AssertPlainInItsBox(rows[0].nameLabel!, rows[0].nameLabel!.PlainText.Contains('…') ? "" : hostile);
        var first = rows[0].SceneObject.GetComponent<RectElement>()!.ScreenRect;
        var second = rows[1].SceneObject.GetComponent<RectElement>()!.ScreenRect;
        Assert.Equal(second.Height, first.Height, 2);
        var nameRect = rows[0].nameLabel!.SceneObject.GetComponent<RectElement>()!.ScreenRect;
        Assert.True(nameRect.Bottom <= second.Y + Slack, $"the first name {nameRect} runs into the next row {second}");
    }

    [Fact]
    public void A_lone_surrogate_in_one_name_leaves_the_list_and_the_rest_of_the_name()
    {
        using var scene = new DrawerScene();
        scene.HeartRateDevices("""[{"id": "a", "name": "Strap \ud800 A", "type": 1, "state": 2}, {"id": "b", "name": "Watch B", "type": 1, "state": 0}]""");
        scene.Callback("SetOnSetRadioPlayerTrackInfoCallback", "Ridge \ud800 Line", "Harbour");
        scene.Engine.Step(2);

        Assert.Equal(["Strap \uFFFD A", "Watch B"], scene.ConnectTab.HeartRateDeviceItems.Select(r => r.nameLabel!.PlainText));
        Assert.Equal("Ridge \uFFFD Line", scene.Radio.songLabel!.PlainText);
    }

    public static TheoryData<int, int, int, int> CardTexts => new()
    {
        { 1280, 720, 40, 1500 },
        { 1920, 1080, 40, 1500 },
        { 1280, 720, 400, 5000 },
        { 1080, 1920, 400, 5000 },
        { 800, 1280, 40, 1500 },
        { 1280, 720, 10, 20 },
    };

    [Theory]
    [MemberData(nameof(CardTexts))]
    public void A_card_with_long_texts_keeps_OK_on_screen_and_OK_lets_the_held_workout_go_on(int width, int height, int titleLength, int messageLength)
    {
        using var scene = new OverlayScene();
        var backend = (NullBackend)scene.Engine.Backend;
        (backend.Width, backend.Height) = (width, height);
        var title = string.Concat(Enumerable.Repeat("<size=90>Title ", titleLength))[..titleLength];
        var message = string.Concat(Enumerable.Repeat("A long message word ", messageLength))[..messageLength];
        scene.Bridge.Callback("SetOnShowErrorCallback", 5, title, message, 0, true);
        scene.Run(0.5f);

        var card = scene.Modals.CurrentErrorModal!;
        var window = new RectF(0, 0, width, height);
        var cardRect = card.SceneObject.GetComponent<RectElement>()!.ScreenRect;
        var ok = card.okButton!.SceneObject.GetComponent<RectElement>()!.ScreenRect;
        // Side to side, a card narrower than its window is the panels' own fit; top to bottom the texts decide.
        Assert.True(ok.Y >= 0 && ok.Bottom <= height && window.Contains(ok.Center), $"OK at {ok} is outside the {width}x{height} window");
        Assert.True(Inside(ok, cardRect), $"OK at {ok} is outside its card {cardRect}");
        foreach (var label in new[] { card.titleText!, card.descriptionText! })
        {
            var rect = label.SceneObject.GetComponent<RectElement>()!.ScreenRect;
            Assert.True(Inside(rect, cardRect), $"{label.SceneObject.Name} at {rect} is outside its card {cardRect}");
            Assert.True(rect.Bottom <= ok.Y + Slack, $"{label.SceneObject.Name} at {rect} runs into OK at {ok}");
            Assert.All(label.Layout.Glyphs, g => Assert.Equal(label.FontSize, g.Size));
            Assert.True(label.Layout.Height <= label.SceneObject.GetComponent<RectElement>()!.Rect.Height + Slack);
        }
        var longText = messageLength > 200;
        Assert.Equal(longText, card.descriptionText!.Layout.Truncated);
        Assert.True(scene.Modals.PauseOnError);

        scene.TapOn(card.okButton!);
        scene.Run(0.5f);

        Assert.Equal([5], scene.Bridge.Host.CallsTo("onDismissErrorModal").Select(c => c.Args[0]));
        Assert.False(scene.Modals.DisplayingErrorModal);
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - Slack && inner.Y >= outer.Y - Slack && inner.Right <= outer.Right + Slack && inner.Bottom <= outer.Bottom + Slack;
}
