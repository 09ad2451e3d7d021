using System.Numerics;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests.Overlay;

/// <summary>Real clicks on the overlay of a player's window, made to hold on a busy machine.</summary>
internal static class OverlayClicks
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    /// <summary>
    /// Waits until the window takes input: a click on the touch area reaches the overlay (which it
    /// brings up, or keeps up while paused). A window just mapped on a busy machine may miss its very
    /// first click, so it clicks until one arrives.
    /// </summary>
    public static void WarmUp(VirtualScreen screen, PlayerProcess player, string window)
    {
        for (var attempt = 0; attempt < 5; attempt++)
        {
            screen.Click(window, new Vector2(200, 250));
            if (player.WaitForLine("OverlayControls.OnPointerUp()", TimeSpan.FromSeconds(2)))
                break;
        }
        Assert.True(player.WaitForLine("OverlayControls.OnPointerUp()", Timeout), string.Join('\n', player.Lines));
        player.WaitForLatest(OverlayTopic, "shown", Timeout);
    }

    /// <summary>What the overlay writes when a fade ends: "[Overlay] shown" or "[Overlay] hidden".</summary>
    public const string OverlayTopic = "[Overlay] ";

    /// <summary>Waits until the overlay has faded away, as it does 3 s after the last touch while the workout runs.</summary>
    public static void WaitUntilHidden(PlayerProcess player) => player.WaitForLatest(OverlayTopic, "hidden", Timeout);

    /// <summary>
    /// Clicks a button until the host hears it. Under load a click can land while the overlay is still
    /// fading in, where it only brings the overlay up: it tries again, well within the 3 s the overlay
    /// then stays. Each try waits longer on a busy machine, where the host hears a click later: a
    /// second click on a click still on its way would be a second press.
    /// </summary>
    public static void ClickUntil(VirtualScreen screen, ScriptedHost host, string method, string window, Vector2 at)
    {
        for (var attempt = 0; attempt < 4 && host.CallsTo(method).Count == 0; attempt++)
        {
            screen.Click(window, at);
            var heard = new LoadScaledDeadline(TimeSpan.FromSeconds(1.5));
            while (host.CallsTo(method).Count == 0 && !heard.HasPassed)
                Thread.Sleep(50);
        }
        host.WaitForCall(method, Timeout);
    }
}
