/*
 * Checks the JSON tree of interface objects that a player writes when it quits. One run is
 * headless and tests the shape of the root entries; the other opens the gallery screen in a window
 * and compares the tree's rectangles with the pixels of a screenshot. Both files exist only after
 * the process has ended, so each test waits for the exit code before reading anything. Everything
 * is written to one temporary folder per test instance.
 */
using System.Text.Json;
using StbImageSharp;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests;

/// <summary>The interface tree written at quit, headless and in a real window with the gallery screen.</summary>
public sealed class InterfaceDumpTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so the tests do not share files, and Dispose
    /// removes the folder even after a failed assertion.
    /// </summary>
    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-ui-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void A_headless_player_writes_the_scene_tree_when_it_quits()
    {
        var dump = Path.Combine(_folder, "tree.json");
        using var player = PlayerProcess.Start("--headless", "--host", "none", "--quit-after", "1", "--dump-ui", dump,
            "--data-dir", Path.Combine(_folder, "data"));

        Assert.Equal(0, player.WaitForExit(TimeSpan.FromSeconds(60)));
        using var document = JsonDocument.Parse(File.ReadAllText(dump));
        var roots = document.RootElement.EnumerateArray().ToList();
        Assert.NotEmpty(roots);
        Assert.All(roots, root =>
        {
            Assert.True(root.TryGetProperty("name", out _));
            Assert.True(root.TryGetProperty("active", out _));
            Assert.True(root.TryGetProperty("alpha", out _));
            Assert.True(root.TryGetProperty("rect", out _));
            // Children must be an array even for an object that has none, so that a reader can
            // walk the tree without a special case.
            Assert.Equal(JsonValueKind.Array, root.GetProperty("children").ValueKind);
        });
        Assert.Contains(roots, root => root.GetProperty("name").GetString() == "QuitTimer");
    }

    [Fact]
    public void The_gallery_screen_draws_the_toolkit_in_a_window_and_its_tree_matches_the_frame()
    {
        var shot = Path.Combine(_folder, "gallery.png");
        var dump = Path.Combine(_folder, "gallery.json");
        using var player = PlayerProcess.StartInWindow("--screen", "ui-gallery", "--host", "none", "--quit-after", "3",
            "--window", "1280x720", "--screenshot", shot, "--dump-ui", dump, "--data-dir", Path.Combine(_folder, "data"));

        Assert.Equal(0, player.WaitForExit(TimeSpan.FromSeconds(60)));
        // Kept before the picture is examined, so that it is still there to look at when one of
        // the assertions below fails.
        TestOutput.Keep(shot, "ui-gallery-1280x720.png");
        // Asking for three components fixes the data at three bytes a pixel, which the index in
        // Pixel depends on.
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));

        using var document = JsonDocument.Parse(File.ReadAllText(dump));
        var canvas = document.RootElement[0];
        Assert.Equal("GalleryCanvas", canvas.GetProperty("name").GetString());
        var panel = canvas.GetProperty("children").EnumerateArray().Single(c => c.GetProperty("name").GetString() == "ControlsPanel");
        // The rectangle is in window pixels, not design units: 60 * 2/3 = 40, 120 * 2/3 = 80 and
        // 560 * 2/3 = 373.3, which is compared after rounding to whole numbers.
        var rect = panel.GetProperty("rect");
        // Laid out at 1920 x 1080 and scaled by 2/3: 60, 120, 560 x 520 design units.
        Assert.Equal(40, rect.GetProperty("x").GetDouble(), 0);
        Assert.Equal(80, rect.GetProperty("y").GetDouble(), 0);
        Assert.Equal(373, rect.GetProperty("width").GetDouble(), 0);
        // Inside the panel the pixels are the dark translucent panel over the backdrop, not the backdrop alone.
        var inside = Pixel(image, 60, 380);
        // The panel's left edge is at x = 40, so x = 30 lies just outside it and x = 60 inside.
        // Its height of 520 units is about 347 pixels, from 80 to 427, so y = 380 crosses the
        // panel.
        var outside = Pixel(image, 30, 380);
        // Only the summed brightness is compared, so the test does not depend on exact colours.
        Assert.True(inside.Sum() < outside.Sum(), $"The panel at (60, 380) is {string.Join(",", inside)}, the backdrop beside it {string.Join(",", outside)}.");
    }

    private static int[] Pixel(ImageResult image, int x, int y)
    {
        // Rows follow each other from the top without padding: at a width of 1280, pixel (60, 380)
        // starts at (380 * 1280 + 60) * 3 = 1,459,380.
        var i = (y * image.Width + x) * 3;
        return [image.Data[i], image.Data[i + 1], image.Data[i + 2]];
    }
}
