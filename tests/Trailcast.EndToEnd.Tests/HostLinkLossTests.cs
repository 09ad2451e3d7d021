/*
 * Takes the host away from a player in mid-workout, in two ways. Dropping only the connection
 * leaves the host listening, so the player must reconnect, announce itself and read the console
 * afresh. Disposing of the host removes the listener as well, so the player must stay without one
 * until its own timer ends it and leaves a screenshot. Both tests first wait for the start
 * request, so that the loss falls after the launch.
 */
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests;

/// <summary>A host that goes away in the middle of a workout, and comes back.</summary>
public sealed class HostLinkLossTests
{
    private static readonly TimeSpan Timeout = PlayerOnHostLink.Timeout;

    [Fact]
    public void After_a_drop_the_player_finds_the_host_again_and_takes_the_workout_up_from_what_it_says()
    {
        using var session = new PlayerOnHostLink();
        var receiver = session.ReceiverName;
        session.Host.WaitForCall("startWorkout", Timeout);
        session.Host.SendMessage(receiver, "OnWorkoutStateChange", "1");

        session.Host.DropPlayer();

        // Back on the same port: announced again, the console read again, and as the host says the
        // workout is stopped, asked to start again.
        session.Host.WaitForCalls("onTrailcastLoaded", 2, Timeout);
        // The first start request is still on record, so a plain wait for the call would be met by
        // it; waiting for a count of two requires a new one.
        session.Host.WaitForCalls("startWorkout", 2, Timeout);
        // The first SkipWhile stops at the launch's announcement, Skip(1) steps over it, and the
        // second SkipWhile stops at the announcement after the return. The frame updates and
        // channel queries that may fall in between are filtered out before six calls are taken.
        var afterReturn = session.Host.Calls.SkipWhile(c => c.Method != "onTrailcastLoaded").Skip(1)
            .SkipWhile(c => c.Method != "onTrailcastLoaded").Select(c => c.Method)
            .Where(m => m is not ("setFrameTimeAndDistance" or "getVolumeChannelsCount")).Take(6);
        Assert.Equal(["onTrailcastLoaded", "isConsoleConnected", "getOption", "getWorkoutState", "getUserWeightInKilograms", "startWorkout"], afterReturn);
        // The log is joined only after this line has appeared, because the lines asserted below
        // belong to the earlier steps of the loss and return.
        Assert.True(session.Player.WaitForLine("[KinetConnection] The host is back: console connected, workout Stopped.", Timeout));
        var log = string.Join('\n', session.Player.Lines);
        Assert.Contains("dropped (the host closed the connection); trying to reach it again", log);
        Assert.Contains("[KinetConnection] The host is out of reach: the console counts as stopped", log);
        Assert.Contains($"[HostLink] Reconnected to {session.Host.Address}", log);

        session.Host.SendMessage(receiver, "OnUnloadRequest", "");
        session.Host.WaitForCall("onTrailcastUnloading", Timeout);
        Assert.Equal(0, session.Player.WaitForExit(Timeout));
    }

    [Fact]
    public void While_the_host_is_away_the_window_shows_that_the_console_is_not_connected()
    {
        var folder = Directory.CreateTempSubdirectory("trailcast-shot-").FullName;
        var shot = Path.Combine(folder, "lost.png");
        using (var session = new PlayerOnHostLink(null, inWindow: true, "--quit-after", "12", "--screenshot", shot, "--window", "1280x720"))
        {
            session.Host.WaitForCall("startWorkout", Timeout);
            session.Host.SendMessage(session.ReceiverName, "OnWorkoutStateChange", "1");

            session.Host.Dispose();

            Assert.True(session.Player.WaitForLine("[KinetConnection] The host is out of reach", Timeout));
            // No host is left to request an unload, so the limit covers the 12 seconds of the quit
            // timer plus closing and writing the picture.
            Assert.Equal(0, session.Player.WaitForExit(TimeSpan.FromSeconds(60)));
            // A reconnection would make the final picture show the wrong state, so its absence is
            // part of what the screenshot proves.
            Assert.DoesNotContain(session.Player.Lines, line => line.Contains("Reconnected", StringComparison.Ordinal));
        }
        Assert.True(File.Exists(shot));
        // The picture is kept under the test output before its temporary folder is deleted.
        TestOutput.Keep(shot, "host-link-lost-card.png");
        Directory.Delete(folder, recursive: true);
    }
}
