/*
 * Builds the decoder test screen in one pass and returns the two objects a caller needs, the video
 * layer and the panel's controls. Compose makes the launch parameters and the video layer first,
 * then draws the panel on its own canvas, putting each label and button it creates into a
 * PerfTestControls that joins the scene last. The private helpers place everything from the
 * panel's top-left corner, so x grows to the right and y is negative going down.
 */
using System.Numerics;
using Trailcast.Host;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Video;

namespace Trailcast.Screen;

/// <summary>
/// The decoder's test screen: the video full-screen, and over it the performance test panel with
/// its read-outs (the chosen rate among them), the five rate buttons (the chosen one in the accent
/// colour) and the stop button. Nothing of the console link.
/// </summary>
public sealed class PerfTestScene
{
    private static readonly Color Panel = Color.FromHex("#0b1118d0");
    /// <summary>
    /// Serves both as the face the rate buttons are built with and as the controls' rateColor, so a
    /// button that is not chosen looks the same before and after the first pick.
    /// </summary>
    private static readonly Color ButtonFace = Color.FromHex("#ffffff1f");
    private static readonly Color ChosenFace = Color.FromHex("#9cd0efcc");
    private static readonly Color StopFace = Color.FromHex("#d9453dcc");
    private static readonly Color Caption = Color.FromHex("#a9b9c8");
    private static readonly Color Value = Color.FromHex("#f4f7fa");

    private PerfTestScene(VideoLayer video, PerfTestControls controls)
    {
        Video = video;
        Controls = controls;
    }

    public VideoLayer Video { get; }

    public PerfTestControls Controls { get; }

    public static PerfTestScene Compose(Engine engine)
    {
        var launchParameters = engine.CreateObject(nameof(LaunchParameters)).AddComponent<LaunchParameters>();
        // The view starts before the panel, which takes its decoder when it starts.
        var video = VideoLayer.Compose(engine, launchParameters);

        var canvas = engine.CreateCanvas("PerfTestCanvas", sortOrder: 10);
        // The height follows from the offsets below: the stop button starts 538 down and is 60
        // high, which leaves 20 units under it. A further row needs a taller panel and lower
        // offsets for what follows.
        var panel = canvas.SceneObject.CreateElement("Panel", new Vector2(640, 618))
            .Place(anchorMin: new(0, 1), anchorMax: new(0, 1), pivot: new(0, 1), position: new(48, -48), sizeDelta: new(640, 618));
        panel.AddImage(Panel, cornerRadius: 24);
        Label(panel, "Title", "<cspace=3>DECODER PERFORMANCE TEST</cspace>", 24, Value, 32, -44, 576, "lato_bold SDF");

        var controls = new PerfTestControls { videoPlayerObject = video.View, chosenRateColor = ChosenFace, rateColor = ButtonFace };
        controls.fpsValue = Row(panel, 0, "FPS");
        controls.rateValue = Row(panel, 1, "RATE");
        controls.expectedValue = Row(panel, 2, "EXPECTED");
        controls.actualValue = Row(panel, 3, "ACTUAL");
        controls.diffValue = Row(panel, 4, "DIFFERENCE");

        Label(panel, "Hint", "The video stands still until a rate is picked; pick again to change it.", 20, Caption, 32, -414, 576);
        controls.button04x = RateButton(panel, 0, "0.4x");
        controls.button08x = RateButton(panel, 1, "0.8x");
        controls.button10x = RateButton(panel, 2, "1.0x");
        controls.button12x = RateButton(panel, 3, "1.2x");
        controls.button16x = RateButton(panel, 4, "1.6x");
        controls.stopButton = Button(panel, "Stop", "STOP", 32, -538, 576, StopFace);

        // Added only once its labels and buttons are filled in, so the component never stands in
        // the scene with those references missing.
        panel.SceneObject.AddComponent(controls);
        return new PerfTestScene(video, controls);
    }

    // A caption on the left and its value on the right, on one of the panel's read-out rows.
    private static TextLabel Row(RectElement panel, int row, string caption)
    {
        // Rows are 58 units apart: row 0 starts at -104 and row 4 at -336, above the hint at -414.
        // The value's box is taller than the caption's, 56 against 30.8, so it is raised by half
        // the difference, 12.6, to share its centre.
        var y = -104 - row * 58;
        Label(panel, caption + "Caption", $"<cspace=2>{caption}</cspace>", 22, Caption, 32, y, 260);
        // Centred on the caption's line.
        var value = Label(panel, caption + "Value", "--", 40, Value, 292, y + (40 - 22) * 0.7f, 316, "lato_bold SDF");
        value.HorizontalAlignment = Trailcast.Platform.Text.HorizontalAlignment.Right;
        return value;
    }

    /// <summary>
    /// Five buttons of 104 with gaps of 12 run from x 32 to 600, just inside the 608 where the stop
    /// button ends.
    /// </summary>
    private static Button RateButton(RectElement panel, int index, string text) =>
        Button(panel, "Rate" + text, text, 32 + index * 116, -462, 104, ButtonFace);

    private static Button Button(RectElement panel, string name, string text, float x, float y, float width, Color face)
    {
        var rect = panel.SceneObject.CreateElement(name, new Vector2(width, 60))
            .Place(anchorMin: new(0, 1), anchorMax: new(0, 1), pivot: new(0, 1), position: new(x, y), sizeDelta: new(width, 60));
        var background = rect.AddImage(face, cornerRadius: 14);
        var button = rect.AddButton(target: background);
        var label = rect.SceneObject.CreateStretched("Label").AddLabel(text, 26, Value, Trailcast.Platform.Text.HorizontalAlignment.Center);
        label.FontName = "lato_bold SDF";
        return button;
    }

    /// <summary>
    /// The box is 1.4 times the font size high, which Row's centring relies on. Without a font name
    /// the label keeps the one it was created with.
    /// </summary>
    private static TextLabel Label(RectElement panel, string name, string text, float size, Color color, float x, float y, float width, string? font = null)
    {
        var rect = panel.SceneObject.CreateElement(name, new Vector2(width, size * 1.4f))
            .Place(anchorMin: new(0, 1), anchorMax: new(0, 1), pivot: new(0, 1), position: new(x, y), sizeDelta: new(width, size * 1.4f));
        var label = rect.AddLabel(text, size, color);
        if (font is not null)
            label.FontName = font;
        return label;
    }
}
