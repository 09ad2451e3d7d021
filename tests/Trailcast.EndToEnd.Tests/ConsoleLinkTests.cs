/*
 * Runs the player as a process against a scripted host and checks the calls it makes, the messages
 * it obeys and how it ends. A session starts both sides; a test then waits for a certain call
 * before it sends anything, so that the player is known to have reached that point. Messages are
 * addressed to the scene object that ReceiverName gives. The last test has no session, because
 * there the point is that nobody listens.
 */
using System.Buffers.Binary;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests;

public sealed class ConsoleLinkTests
{
    private static readonly TimeSpan Timeout = PlayerOnHostLink.Timeout;

    [Fact]
    public void At_start_up_the_player_introduces_itself_reads_the_console_and_asks_to_start()
    {
        using var session = new PlayerOnHostLink();

        // startWorkout is the last of the six expected calls, so once it is in, the five before it
        // are recorded too.
        session.Host.WaitForCall("startWorkout", Timeout);
        // The console link's own calls; the metric and channel queries of the launch are the bridge's.
        Assert.Equal(
            ["onTrailcastLoaded", "isConsoleConnected", "getOption", "getWorkoutState", "getUserWeightInKilograms", "startWorkout"],
            session.Host.Calls.Select(c => c.Method).Where(m => m is not ("getMetricsCount" or "getVolumeChannelsCount")).Take(6));
        Assert.Equal("Scripts", session.ReceiverName);
    }

    [Fact]
    public void A_console_that_connects_later_is_asked_to_start_once()
    {
        using var session = new PlayerOnHostLink(host => host.Answer("isConsoleConnected", false));
        var receiver = session.ReceiverName;
        // In a connected start-up this is the last call before startWorkout. Waiting for it lets
        // the player finish its start-up unconnected, so the request to start can only come from
        // the message below.
        session.Host.WaitForCall("getUserWeightInKilograms", Timeout);

        session.Host.SendMessage(receiver, "OnConnectionStateChange", "connected");
        session.Host.WaitForCall("startWorkout", Timeout);
        session.Host.SendMessage(receiver, "OnConnectionStateChange", "connected");
        // Sent behind the repeated message, and its answer is awaited, so the count below is taken
        // after the player has moved on from the repeat.
        session.Host.SendMessage(receiver, "OnUnloadRequest", "");
        session.Host.WaitForCall("onTrailcastUnloading", Timeout);

        Assert.Single(session.Host.CallsTo("startWorkout"));
        Assert.Equal(0, session.Player.WaitForExit(Timeout));
    }

    [Fact]
    public void Bad_input_is_logged_and_dropped_and_the_player_obeys_the_next_valid_message()
    {
        using var session = new PlayerOnHostLink();
        var receiver = session.ReceiverName;
        session.Host.WaitForCall("startWorkout", Timeout);

        session.Host.SendMessage(receiver, "OnReceiveStreamData", "this is not base64!");
        // Valid Base64 this time, but 40 bytes where a record has 124, so it is the length check
        // that must refuse it.
        session.Host.SendMessage(receiver, "OnReceiveStreamData", Convert.ToBase64String(new byte[40]));
        session.Host.SendMessage(receiver, "OnReceiveWorkoutProgram", Convert.ToBase64String([5, 0, 0, 0, 1, 0]));
        session.Host.SendMessage(receiver, "OnNoSuchMessage", "x");
        session.Host.SendMessage("NoSuchObject", "OnReceiveStreamData", "AAAA");
        // From here on whole raw lines are sent, which the link itself has to drop before any
        // receiver is looked up.
        session.Host.SendLine("{ this is not json");
        session.Host.SendLine("""{"neither": "call nor message"}""");
        session.Host.SendLine(new string('x', 1_100_000));
        // A well-formed record after all the bad input; the link and the receiver must still be
        // working to take it.
        session.Host.SendMessage(receiver, "OnReceiveStreamData", Convert.ToBase64String(StreamRecord(elapsed: 12.5, heartRate: 130)));

        // The valid message whose effect can be seen from outside: the player announces its
        // unloading and exits with 0.
        session.Host.SendMessage(receiver, "OnWorkoutStateChange", "3");

        session.Host.WaitForCall("onTrailcastUnloading", Timeout);
        Assert.Equal(0, session.Player.WaitForExit(Timeout));
        // Joined into one text so that each check below looks for a part of a line, not for a
        // whole one.
        var log = string.Join('\n', session.Player.Lines);
        Assert.Contains("[KinetConnection] OnReceiveStreamData: the stream data is not valid Base64.", log);
        Assert.Contains("[KinetConnection] OnReceiveStreamData: the stream record is 40 bytes long", log);
        Assert.Contains("[KinetConnection] OnReceiveWorkoutProgram: the program was rejected", log);
        Assert.Contains("Host message 'OnNoSuchMessage' has no receiver on 'Scripts'.", log);
        Assert.Contains("for unknown scene object 'NoSuchObject' dropped.", log);
        Assert.Contains("[HostLink] Dropped a line that is not JSON", log);
        Assert.Contains("[HostLink] Dropped a line of no known shape", log);
        Assert.Contains("[HostLink] Dropped a line longer than", log);
        Assert.Empty(session.Host.CallsTo("sendWorkoutResult"));
    }

    [Fact]
    public void When_the_link_drops_the_player_keeps_running_and_still_quits_cleanly()
    {
        // With the link gone the host can no longer ask for an unload, so the player needs an end
        // of its own.
        using var session = new PlayerOnHostLink(extraArguments: ["--quit-after", "3"]);
        session.Host.WaitForCall("startWorkout", Timeout);

        session.Host.DropPlayer();

        Assert.True(session.Player.WaitForLine("[HostLink] The link to the host", Timeout), string.Join('\n', session.Player.Lines));
        // Checked as soon as the loss is logged, which shows that the loss itself did not end the
        // process; the quit time does that afterwards.
        Assert.False(session.Player.HasExited);
        Assert.Equal(0, session.Player.WaitForExit(Timeout));
    }

    [Fact]
    public void Without_a_listening_host_the_player_gives_up_after_the_connect_window_with_exit_3_and_a_clear_line()
    {
        var port = ScriptedHost.FreePort();
        var data = Directory.CreateTempSubdirectory("trailcast-e2e-").FullName;
        // The 20 seconds lie well beyond the 5 second connect window, so a player that ran on
        // without its host would end by the timer and not with 3.
        using var player = PlayerProcess.StartAsTyped("--headless", "--host", $"tcp://127.0.0.1:{port}", "--data-dir", data, "--quit-after", "20");

        Assert.Equal(3, player.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains(player.Lines, line => line.StartsWith($"W [HostLink] Could not reach the host at tcp://127.0.0.1:{port} within 5 s (", StringComparison.Ordinal));
        // The message must be the very last line, where a person at the terminal sees it.
        Assert.Equal($"trailcast: no host answered at tcp://127.0.0.1:{port} within 5 s. Start the host first, or run without one with --host none.", player.Lines[^1]);
        Assert.DoesNotContain(player.Lines, line => line.Contains("[Player] Workout over", StringComparison.Ordinal));
        Directory.Delete(data, recursive: true);
    }

    // The console's 124-byte little-endian record.
    private static byte[] StreamRecord(double elapsed, int heartRate)
    {
        // A new array is all zeros, so the fields not written below read as zero.
        var record = new byte[124];
        BinaryPrimitives.WriteDoubleLittleEndian(record, elapsed);
        // Four bytes at offsets 92 to 95, lowest first: 130 is stored as 82 00 00 00 in
        // hexadecimal.
        BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(92), heartRate);
        return record;
    }
}
