/*
 * Runs one player process against a scripted host and condenses its end into a StressResult. Run
 * prepares the folder, host and screen, starts the player, waits for its opening calls, and lets
 * Drive send records and chatter until the time is up or the player is gone. It then requests the
 * unload and judges the exit code and the dump files. Each run has its own folder, host and
 * screen, so workouts with different run numbers can go on side by side.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Trailcast.TestSupport;

namespace Trailcast.Tools.LinkStress;

/// <summary>How one run ended.</summary>
sealed record StressResult(int Run, bool Clean, string Summary)
{
    /// <summary>
    /// Depends on the sequence's order, so results must come in run order, not order of completion.
    /// Clean, clean, failed, clean counts 1, 2, 0, 1 and returns 2; an empty sequence returns 0.
    /// </summary>
    public static int LongestStreak(IEnumerable<StressResult> results)
    {
        int longest = 0, current = 0;
        foreach (var result in results)
        {
            current = result.Clean ? current + 1 : 0;
            longest = Math.Max(longest, current);
        }
        return longest;
    }
}

/// <summary>
/// One workout: a scripted host on loopback, the player in a window on its own virtual screen, a
/// running treadmill workout with stream records at the set rate and the host's usual chatter
/// (radio progress, device lists, target speeds, an error card now and then), then an unload
/// request. Clean means the player exited 0 by itself after the unload, with no core left.
/// </summary>
sealed class StressWorkout(StressOptions options, int run)
{
    private static readonly TimeSpan ExitWait = TimeSpan.FromSeconds(60);

    private readonly string _folder = Path.Combine(options.OutputFolder, $"run-{run:D2}");

    public StressResult Run()
    {
        // A dump left by an earlier run would be counted below and fail this one, so the folder
        // starts empty.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
        Directory.CreateDirectory(_folder);
        using var host = new ScriptedHost()
            .Answer("isConsoleConnected", true)
            .Answer("getOption", 0)
            .Answer("getWorkoutState", 0)
            .Answer("getUserWeightInKilograms", 72.5)
            .Answer("startWorkout", true)
            .Answer("pauseWorkout", true)
            .Answer("stopWorkout", true)
            .Answer("getMetricsCount", 0)
            .Answer("getVolumeChannelsCount", 0)
            .Listen();
        var clock = Stopwatch.StartNew();
        // A screen of its own per run, numbered by its server: runs side by side never share one.
        using var screen = VirtualScreen.OpenOwn(1920, 1080);
        using var player = StartPlayer(host.Address, screen.Display);
        try
        {
            host.WaitForPlayer(TimeSpan.FromSeconds(30));
            // The loaded call's first argument names the receiver to which the later messages are
            // addressed, so nothing can be sent before it arrives.
            var receiver = host.WaitForCall("onTrailcastLoaded", TimeSpan.FromSeconds(30)).Args[0].GetString()!;
            host.WaitForCall("startWorkout", TimeSpan.FromSeconds(30));
            host.SendMessage(receiver, "OnWorkoutStateChange", "1");
            Drive(host, receiver, player, TimeSpan.FromMinutes(options.Minutes));
            if (!player.HasExited)
                host.SendMessage(receiver, "OnUnloadRequest", null);
        }
        catch (Exception exception) when (exception is TimeoutException or InvalidOperationException or IOException)
        {
            // The player went away while the host talked to it: how it ended is told below.
        }
        // Returns at once if the player is already gone. If the talk broke off early, no unload
        // was requested, yet the same wait applies before the kill.
        var exited = player.WaitForExit((int)ExitWait.TotalMilliseconds);
        if (!exited)
            player.Kill(entireProcessTree: true);
        // The overload without a timeout also waits until the redirected output is read to its
        // end, and after a kill until the process has really ended, which ExitCode needs.
        player.WaitForExit();
        var dumps = CrashDumps.In(_folder);
        var minutes = clock.Elapsed.TotalMinutes.ToString("0.0", CultureInfo.InvariantCulture);
        var calls = host.CallsTo("setFrameTimeAndDistance").Count;
        // A killed player has ended by now too, but exited keeps the answer of the timed wait, so
        // it still fails.
        var clean = exited && player.ExitCode == 0 && dumps.Length == 0;
        var how = !exited ? "did not exit, killed" : $"exit {player.ExitCode}";
        var summary = $"run {run:D2}: {(clean ? "clean" : "FAILED")} after {minutes} min ({how}, {calls} progress reports, {dumps.Length} dump file(s)); log {Path.Combine(_folder, "player.log")}";
        return new StressResult(run, clean, summary);
    }

    private Process StartPlayer(string hostAddress, string display)
    {
        var info = new ProcessStartInfo(options.Player)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The route's own description (with its motion field) when RouteGen wrote one beside it.
        var description = Path.ChangeExtension(options.Video, ".json");
        // An existing description is passed on verbatim. The fallback needs options.Video to be an
        // absolute path, as new Uri throws on a relative one.
        var video = File.Exists(description)
            ? File.ReadAllText(description)
            : JsonSerializer.Serialize(new { version = 1, name = "Stress route", url = new Uri(options.Video).AbsoluteUri, startTime = 0 });
        // The player's own time limit lies 120 s beyond the workout, 720 s for 10 minutes, so that
        // it does not cut Drive short.
        string[] arguments =
        [
            "--host", hostAddress, "--data-dir", Path.Combine(_folder, "data"), "--verbose",
            "--quit-after", ((int)(options.Minutes * 60 + 120)).ToString(CultureInfo.InvariantCulture),
            "--extra", "video_info=" + video,
        ];
        // ArgumentList passes each argument whole, so the quotes and spaces in the JSON need no
        // escaping.
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        info.Environment["DISPLAY"] = display;
        CrashDumps.Enable(info, _folder);
        var process = new Process { StartInfo = info };
        var log = new StreamWriter(Path.Combine(_folder, "player.log")) { AutoFlush = true };
        process.OutputDataReceived += (_, e) => Write(log, e.Data);
        process.ErrorDataReceived += (_, e) => Write(log, e.Data);
        // Reading can begin only after Start. Both pipes must be drained, or a full one would
        // block the player.
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    private static void Write(StreamWriter log, string? line)
    {
        // A null line marks the end of a stream.
        if (line is null)
            return;
        // Output and error lines can arrive on different threads, and StreamWriter is not
        // thread-safe.
        lock (log)
            log.WriteLine(line);
    }

    // The host's side of a running workout, until the time is up or the player is gone.
    private void Drive(ScriptedHost host, string receiver, Process player, TimeSpan length)
    {
        var period = TimeSpan.FromSeconds(1 / options.RecordsPerSecond);
        var clock = Stopwatch.StartNew();
        var record = new byte[124];
        // Seeding with the run number repeats the same speed noise whenever that run is repeated.
        var random = new Random(run);
        var distance = 0.0;
        for (long tick = 0; clock.Elapsed < length && !player.HasExited; tick++)
        {
            var elapsed = clock.Elapsed.TotalSeconds;
            // Stays from 5 to just under 12: 8 ± 3 plus noise below 1.
            var speed = 8 + 3 * Math.Sin(elapsed / 40) + random.NextDouble();
            distance += speed * period.TotalHours;
            FillRecord(record, elapsed, length.TotalSeconds - elapsed, distance, speed, 120 + (int)(30 * Math.Sin(elapsed / 60)));
            host.SendMessage(receiver, "OnReceiveStreamData", Convert.ToBase64String(record));
            // Chatter goes out once per second's worth of ticks, at 20 records per second on ticks
            // 0, 20 and 40; -1 marks the others. Math.Max keeps the divisor from being 0.
            var second = tick % (long)Math.Max(1, options.RecordsPerSecond) == 0 ? (long)elapsed : -1;
            if (second >= 0)
                SendChatter(host, second);
            // Due times count from the start of the loop, so delays do not add up: a late tick
            // skips the sleep until the schedule is caught up.
            var due = period * (tick + 1) - clock.Elapsed;
            if (due > TimeSpan.Zero)
                Thread.Sleep(due);
        }
    }

    private static void SendChatter(ScriptedHost host, long second)
    {
        host.SendCallback("SetOnSetRadioPlayerProgressCallback", $"{second / 60}:{second % 60:D2}", "3:30", (float)(second % 210 / 210.0));
        // The state steps through 0, 1, 2: second 5 sends 1, 10 sends 2, 15 sends 0.
        if (second % 5 == 0)
            host.SendCallback("SetOnSetHeartRateDevicesCallback",
                $"[{{\"id\":\"hr-1\",\"name\":\"Chest strap\",\"type\":2,\"state\":{second / 5 % 3}}}]");
        // Integer division comes first, so the speed climbs from 6 to 10 in whole steps and second
        // 50 starts again at 6.
        if (second % 10 == 0)
            host.SendCallback("SetOnSetTargetSpeedCallback", 6.0 + second / 10 % 5);
        if (second % 30 == 10)
            host.SendCallback("SetOnShowErrorCallback", (int)second, "Belt", "Check the safety key", 0, false);
        // Subtracting 5 gives the id of the card shown five seconds before: 45 dismisses card 40.
        // Both remainders and the 5 must change together.
        if (second % 30 == 15)
            host.SendCallback("SetOnDismissErrorCallback", (int)(second - 5));
    }

    // The 124-byte little-endian stream record: eleven doubles, then nine 32-bit integers.
    private static void FillRecord(byte[] record, double elapsed, double remaining, double distance, double speed, int heartRate)
    {
        var span = record.AsSpan();
        // Position alone identifies a value: entry i lies at byte 8i, so speed is at 40.
        double[] doubles = [elapsed, remaining, distance, elapsed * 0.15, 9.5, speed, 1.0, 0, 150, 0, 12];
        for (var i = 0; i < doubles.Length; i++)
            BinaryPrimitives.WriteDoubleLittleEndian(span[(i * 8)..], doubles[i]);
        int[] ints = [0, heartRate, 5, 0, 0, 7, 0, 0, 0];
        // The integers start at 88 = 11 × 8, which puts the heart rate at byte 92 and the end at
        // 124. Another double would need this base and the buffer size changed.
        for (var i = 0; i < ints.Length; i++)
            BinaryPrimitives.WriteInt32LittleEndian(span[(88 + i * 4)..], ints[i]);
    }
}
