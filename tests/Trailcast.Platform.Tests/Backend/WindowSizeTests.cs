/*
 * Checks the largest window of a given aspect ratio that fits a screen, and the refusal of a
 * screen with no width.
 */
using Trailcast.Platform.Backend;

namespace Trailcast.Platform.Tests.Backend;

public sealed class WindowSizeTests
{
    /// <summary>
    /// The tighter side decides: a width of 1024 allows 1024 * 9 / 16 = 576 rows, and a height of
    /// 768 allows 768 * 16 / 9 = 1365.33 columns, which becomes 1365.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(3840, 2160, 3840, 2160)]
    [InlineData(1280, 800, 1280, 720)]
    [InlineData(1024, 768, 1024, 576)]
    [InlineData(2560, 1080, 1920, 1080)]
    [InlineData(800, 1280, 800, 450)]
    [InlineData(1366, 768, 1365, 768)]
    public void The_largest_16_to_9_window_fits_inside_the_screen_and_fills_one_of_its_sides(int screenWidth, int screenHeight, int width, int height)
    {
        Assert.Equal(new WindowSize(width, height), WindowSize.LargestFitting(screenWidth, screenHeight, 16, 9));
    }

    [Fact]
    public void A_screen_without_pixels_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => WindowSize.LargestFitting(0, 1080, 16, 9));
    }
}
