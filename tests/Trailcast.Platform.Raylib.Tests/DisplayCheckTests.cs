/*
 * Checks how X display names are split into host and number, and that opening a window on a
 * display nobody serves fails with a managed exception. The name tests call X11DisplayAddress
 * directly. The window test swaps the process-wide DISPLAY variable to an unused number, expects
 * the refusal, restores the real value and then draws through a TestWindow, so the order of those
 * steps carries the test.
 */
using Trailcast.Platform.Rendering;
using Trailcast.Platform.UI;

namespace Trailcast.Platform.Raylib.Tests;

/// <summary>
/// A display whose server is not there is refused with a clear message instead of a crash in the
/// native library, and checking it leaves later windows' graphics contexts working.
/// </summary>
public sealed class DisplayCheckTests
{
    [Theory]
    [InlineData(":0", "", 0)]
    [InlineData(":99.1", "", 99)]
    [InlineData("unix:12", "unix", 12)]
    [InlineData("localhost/unix:3", "unix", 3)]
    [InlineData("127.0.0.1:10.0", "127.0.0.1", 10)]
    public void Display_names_are_split_into_host_and_number(string display, string host, int number)
    {
        Assert.True(X11DisplayAddress.TryParse(display, out var parsedHost, out var parsedNumber));
        Assert.Equal((host, number), (parsedHost, parsedNumber));
    }

    [Theory]
    [InlineData("wayland-0")]
    [InlineData(":")]
    [InlineData(":x")]
    [InlineData(":-1")]
    public void A_name_that_is_no_display_name_is_refused_as_such(string display) =>
        Assert.Contains("is not of the form", X11DisplayAddress.Problem(display));

    [Fact]
    public void A_display_without_a_server_is_refused_clearly_and_windows_opened_after_it_draw_as_ever()
    {
        var real = Environment.GetEnvironmentVariable("DISPLAY");
        Assert.False(string.IsNullOrEmpty(real), "These tests run on a display (./test runs them under a virtual screen).");
        Assert.Null(X11DisplayAddress.Problem(real!));
        var dead = UnusedDisplay();

        // Three rounds, so that a refusal is also tried after a window has been opened and closed,
        // not just before the first one.
        for (var round = 0; round < 3; round++)
        {
            Environment.SetEnvironmentVariable("DISPLAY", dead);
            try
            {
                var refusal = Assert.Throws<InvalidOperationException>(() => new RaylibBackend(64, 48, "Trailcast display check", fullscreen: false));
                Assert.Equal($"The window could not be opened: no X server answers on the display {dead} (nothing listens at /tmp/.X11-unix/X{dead[1..]}).", refusal.Message);
            }
            finally
            {
                // Put back even when an assertion fails, since the variable belongs to the whole
                // process and the TestWindow below needs a served display.
                Environment.SetEnvironmentVariable("DISPLAY", real);
            }

            using var window = new TestWindow();
            var pixel = window.Thread.Run(_ =>
            {
                var engine = window.NewEngine();
                engine.CreateCanvas("Canvas").SceneObject.CreateStretched("Red").AddImage(new Color(255, 0, 0));
                engine.Step();
                return window.Capture(engine, $"after-refusal-{round}").At(TestWindow.Width / 2, TestWindow.Height / 2);
            });
            Assert.Equal((255, 0, 0), pixel);
        }
    }

    private static string UnusedDisplay()
    {
        // A number counts as unused only when both its socket and its lock file are absent; the
        // result has the form :400, which is why the expected message drops the first character.
        for (var number = 400; number < 500; number++)
            if (!File.Exists($"/tmp/.X11-unix/X{number}") && !File.Exists($"/tmp/.X{number}-lock"))
                return $":{number}";
        throw new InvalidOperationException("Every display number from 400 to 499 is taken.");
    }
}
