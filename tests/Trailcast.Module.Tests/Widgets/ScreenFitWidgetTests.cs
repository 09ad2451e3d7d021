/*
 * Checks widgets that adapt to the size of the screen, along with a spinner that turns by time.
 * Each test builds a canvas of a given size, adds the widget under test, steps the engine and
 * reads the resulting size, scale or rotation. The expected numbers follow from a reference height
 * of 1080. Where a widget reads its settings as it starts, its object stays inactive until they
 * are in place.
 */
using System.Numerics;
using Trailcast.Platform.Logging;
using Trailcast.Platform.UI;
using Trailcast.TestSupport;
using Trailcast.Widgets;

namespace Trailcast.Module.Tests.Widgets;

public sealed class ScreenFitWidgetTests
{
    /// <summary>
    /// At 2160 the width is 20 x 1080 / 2160 = 10. At 720 the same formula would give 30, but a
    /// shorter screen leaves the width alone and logs no change.
    /// </summary>
    [Theory]
    [InlineData(1080, 20f, false)]
    [InlineData(720, 20f, false)]
    [InlineData(2160, 10f, true)]
    public void The_scrollbar_keeps_its_physical_width_only_on_taller_screens(int height, float width, bool changed)
    {
        using var log = LogCapture.Start();
        using var scene = new UiTestScene(1920, height);
        var bar = scene.Root.CreateElement("Scrollbar", new Vector2(20, 400));
        var scrollbar = bar.SceneObject.AddComponent<Scrollbar>();
        // Created when its object is first active, with the reference set at design time.
        var holder = scene.Root.CreateChild("Fix");
        holder.SetActive(false);
        var fix = holder.AddComponent<FixScrollbarSize>();
        fix.m_Scrollbar = scrollbar;
        holder.SetActive(true);
        scene.Engine.Step();

        Assert.Equal(width, bar.Size.X, 3);
        Assert.Contains("Initial scrollbar size: 20", log.Messages(LogLevel.Info));
        Assert.Equal(changed, log.Messages(LogLevel.Info).Contains($"Changing scrollbar size: {width}"));
    }

    /// <summary>
    /// The spacing is scaled by height / 1080, rounded and scaled back. At 1620 that is 5 x 1.5 =
    /// 7.5, rounded to 8, then 8 / 1.5 = 5.33. At 2160, 3 x 2 = 6 is already whole, so 3 stays.
    /// </summary>
    [Theory]
    [InlineData(1080, 10f, 10f)]
    [InlineData(2160, 3f, 3f)]
    [InlineData(1620, 5f, 8f / 1.5f)]
    [InlineData(1350, 3f, 4f / 1.25f)]
    public void The_layout_spacing_becomes_a_whole_number_of_screen_pixels(int height, float spacing, float expected)
    {
        using var scene = new UiTestScene(1920, height);
        var holder = scene.Root.CreateChild("Row");
        // Kept inactive so that the spacing is already set when the fixing component starts and
        // reads it.
        holder.SetActive(false);
        holder.AddComponent<RectElement>();
        holder.AddComponent<HorizontalLayout>().Spacing = spacing;
        holder.AddComponent<FixLayoutGroupSpacing>();
        holder.SetActive(true);
        scene.Engine.Step();

        Assert.Equal(expected, holder.GetComponent<HorizontalLayout>()!.Spacing, 4);
    }

    [Fact]
    public void A_separator_stays_one_screen_pixel_thick_as_the_canvas_scale_changes()
    {
        using var scene = new UiTestScene(3840, 2160);
        var line = scene.Root.CreateElement("Line", Vector2.Zero).Place(new(0, 0.5f), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(0, 1));
        line.SceneObject.AddComponent<LineSeparator>();
        scene.Engine.Step(2);
        Assert.Equal(1, line.ScreenRect.Height, 3);

        // The canvas scale falls from 2 to 2/3 while the scene runs, so the separator has to
        // follow the change: 1 unit x 2/3 x 1.5 is again one pixel.
        scene.Backend.Width = 1280;
        scene.Backend.Height = 720;
        scene.Engine.Step(2);

        Assert.Equal(1, line.ScreenRect.Height, 3);
        Assert.Equal(1.5f, line.LocalScale.Y, 3);
    }

    [Fact]
    public void The_spinner_turns_clockwise_once_a_second()
    {
        using var scene = new UiTestScene();
        var spinner = scene.Root.CreateElement("Spinner", new Vector2(40, 40));
        spinner.SceneObject.AddComponent<Spinner>();
        scene.Engine.Step(30);

        // Thirty steps make half a turn, which is 6 degrees a step; the negative sign is
        // clockwise.
        Assert.Equal(-180, spinner.Rotation, 1);
    }

    [Theory]
    [InlineData(1280, 720, 720f, 0.6666667f)]
    [InlineData(1920, 1080, 1080f, 1f)]
    public void A_small_screen_shortens_the_reference_height_and_shrinks_the_burn_rate_scale(int width, int height, float referenceHeight, float scale)
    {
        using var scene = new UiTestScene(width, height);
        var gauge = scene.Root.CreateElement("BurnRateScale", new Vector2(100, 400));
        var fix = scene.Root.CreateChild("Fit").AddComponent<ScaleCanvasForSmallSBC>();
        fix.m_Canvas = scene.Canvas;
        fix.m_CanvasScaler = scene.Canvas.GetComponent<CanvasScaler>();
        fix.m_BurnRateScale = gauge;
        scene.Engine.Step();

        // The reference width stays 1920 and only the height follows the screen. The gauge shrinks
        // by 720 / 1080 = 0.667, and at 1080 both keep their values.
        Assert.Equal(new Vector2(1920, referenceHeight), fix.m_CanvasScaler!.ReferenceResolution);
        Assert.Equal(scale, gauge.LocalScale.X, 4);
    }
}
