/*
 * Runs the player as a separate process, lets it quit by itself, and checks the exit code and the
 * screenshot it leaves. Each test instance owns a temporary folder for the screenshot and the
 * player's data, which Dispose deletes, so the image is handed to TestOutput.Keep before the test
 * ends.
 */
using StbImageSharp;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests;

/// <summary>The real window under the virtual screen that ./test provides.</summary>
public sealed class WindowScreenshotTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-shot-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Quitting_after_a_while_exits_cleanly_and_writes_the_last_frame()
    {
        var shot = Path.Combine(_folder, "shot.png");
        using var player = PlayerProcess.StartInWindow("--quit-after", "4", "--screenshot", shot, "--window", "1280x720",
            "--data-dir", Path.Combine(_folder, "data"));

        Assert.Equal(0, player.WaitForExit(TimeSpan.FromSeconds(60)));
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        Assert.Equal((1280, 720), (image.Width, image.Height));
        Assert.True(ShareOfLitPixels(image) > 0.001, "The last frame is blank.");
        TestOutput.Keep(shot, "window-last-frame.png");
    }

    /// <summary>
    /// Counts pixels whose three channels add up to more than 96, so (40, 40, 40) is lit and (32,
    /// 32, 32) is not. The step of 3 relies on the image being decoded as RedGreenBlue. At 1280x720
    /// a share above 0.001 means at least 922 of 921600 pixels.
    /// </summary>
    private static double ShareOfLitPixels(ImageResult image)
    {
        var lit = 0;
        for (var i = 0; i < image.Data.Length; i += 3)
            if (image.Data[i] + image.Data[i + 1] + image.Data[i + 2] > 96)
                lit++;
        return lit / (double)(image.Width * image.Height);
    }
}
