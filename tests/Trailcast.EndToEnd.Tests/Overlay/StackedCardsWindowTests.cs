using StbImageSharp;
using Trailcast.EndToEnd.Tests.Screens;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.UI;
using Trailcast.Screen;

namespace Trailcast.EndToEnd.Tests.Overlay;

/// <summary>
/// Two error cards in a real window over the paused demo route: the one on top hides the one
/// beneath entirely, so inside the top card the window shows the same pixels whether or not a
/// card lies under it. Both pictures are kept in test-output/.
/// </summary>
public sealed class StackedCardsWindowTests(ScreenWindow.Console window) : IClassFixture<ScreenWindow.Console>
{
    [Fact]
    public void Nothing_of_the_card_beneath_shows_through_the_card_on_top()
    {
        window.Thread.Run(_ =>
        {
            using var screen = ComposedScreen.Start(window, WorkoutScene.Compose, s => s.Video.View, out var scene, workoutState: 2);
            var modals = scene.ModalManager;
            var layer = screen.Engine.FindObject("Modals")!.GetComponent<CanvasGroup>()!;
            // A tall card with bright text beneath, a short one on top.
            modals.ShowError(1, "SAFETY KEY OUT", "The safety key is out of its slot. Clip it back on to the console, then press OK to go on with the workout. "
                + "The belt stays stopped until then, and the workout holds its time and distance.", 0, false);
            modals.ShowError(2, "Strap", "Lost.", 1, false);
            Assert.True(screen.Engine.StepUntil(() => layer.Alpha == 1, 60), "the cards did not come up");
            screen.Engine.Step(3);
            var top = modals.CurrentModal!.GetComponent<RectElement>()!.ScreenRect;
            var beneath = screen.Engine.FindObject("ErrorModal")!.GetComponent<RectElement>()!.ScreenRect;
            Assert.True(beneath.Height > top.Height + 100, $"The card beneath ({beneath}) is not taller than the top one ({top}).");
            var stacked = Read(window.Capture(screen.Engine, "cards-stacked.png"));

            modals.DismissError(1);
            screen.Engine.Step(3);
            var alone = Read(window.Capture(screen.Engine, "cards-top-alone.png"));

            // Everything of the top card but its rounded corners, which show what lies outside them:
            // its edge and its face alike.
            const float corner = 36;
            var differing = 0;
            var largest = 0;
            for (var y = (int)MathF.Ceiling(top.Y); y < (int)top.Bottom; y++)
                for (var x = (int)MathF.Ceiling(top.X); x < (int)top.Right; x++)
                {
                    var inCornerColumn = x < top.X + corner || x >= top.Right - corner;
                    var inCornerRow = y < top.Y + corner || y >= top.Bottom - corner;
                    if (inCornerColumn && inCornerRow)
                        continue;
                    var i = (y * alone.Width + x) * 3;
                    var difference = Math.Abs(stacked.Data[i] - alone.Data[i]) + Math.Abs(stacked.Data[i + 1] - alone.Data[i + 1]) + Math.Abs(stacked.Data[i + 2] - alone.Data[i + 2]);
                    largest = Math.Max(largest, difference);
                    if (difference > 6)
                        differing++;
                }
            Assert.True(differing == 0, $"{differing} pixels of the top card at {top} change with the card beneath it (by up to {largest}).");
        });
    }

    private static ImageResult Read(string path) => ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
}
