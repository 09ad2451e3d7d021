/*
 * Runs one benchmark case: starts the player on its own host link and data folder, steps it
 * through loading, then measures it while belt speed streams in from a background thread. Measure
 * waits for the two load calls before it sends anything, because the first of them carries the
 * receiver name that every later message needs. CPU and memory come from Span.Measure, and the
 * playback rate from Slope over the position reports that arrive meanwhile. The finally block
 * takes the run down again, whether it was measured or failed.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using Trailcast.TestSupport;

namespace Trailcast.Tools.ReferenceBench;

/// <summary>
/// The player on the host link in a full-screen-sized window, driven by a scripted host that runs
/// (or pauses) the workout and streams the belt speed that gives the case's rate, five records a
/// second as a console does. The position reports during the span give the rate the video followed.
/// </summary>
internal sealed class PlayerRun(string executable, Route route, string display, int serverPid, int width, int height, double settle, double seconds)
{
    // Without distance marks the rate is 1.5 at 16 km/h and in proportion below (metric units).
    private const double FullRateKilometresPerHour = 16;
    private const double FullRate = 1.5;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    public Measurement Measure(BenchCase benchCase)
    {
        var data = Directory.CreateTempSubdirectory("trailcast-bench-").FullName;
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
        var info = new ProcessStartInfo(executable) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "--host", host.Address, "--data-dir", data, "--window", $"{width}x{height}", "--extra", "uses_metric_system=true", "--quit-after", "120" })
            info.ArgumentList.Add(argument);
        // WriteExtras returns null when the route has no description to hand over, and the option
        // is then left out.
        if (route.WriteExtras(data) is { } extras)
        {
            info.ArgumentList.Add("--extras");
            info.ArgumentList.Add(extras);
        }
        info.Environment["DISPLAY"] = display;
        using var player = Process.Start(info) ?? throw new BenchException("the player could not be started");
        // Empty handlers are enough: the asynchronous reads drain both redirected pipes, which
        // would otherwise fill up and block the player.
        player.OutputDataReceived += (_, _) => { };
        player.ErrorDataReceived += (_, _) => { };
        player.BeginOutputReadLine();
        player.BeginErrorReadLine();
        using var streaming = new CancellationTokenSource();
        try
        {
            host.WaitForPlayer(Timeout);
            var receiver = host.WaitForCall("onTrailcastLoaded", Timeout).Args[0].GetString()!;
            host.WaitForCall("onVideoLoaded", Timeout);
            host.SendMessage(receiver, "OnWorkoutStateChange", benchCase.Paused ? "2" : "1");
            // With marks at a recorded 20 km/h, rate 1.5 needs 30 km/h; without marks, rate 1.0
            // needs 1.0 / 1.5 * 16, about 10.7 km/h.
            var speed = route.RecordedKilometresPerHour is { } recorded
                ? benchCase.Rate * recorded
                : benchCase.Rate / FullRate * FullRateKilometresPerHour;
            var stream = new Thread(() => Stream(host, receiver, speed, streaming.Token)) { IsBackground = true, Name = "belt speed" };
            stream.Start();
            Thread.Sleep(TimeSpan.FromSeconds(settle));
            // Calls received up to here belong to loading and settling; skipping them keeps the
            // speed-up out of the slope.
            var from = host.Calls.Count;
            var (cores, serverCores, resident) = Span.Measure(player.Id, serverPid, seconds);
            var reports = host.Calls.Skip(from).Where(c => c.Method == "setFrameTimeAndDistance").ToArray();
            return new Measurement(cores, serverCores, resident, Slope(reports));
        }
        finally
        {
            // The stream is told to stop before its player goes, and the folder is deleted only
            // once the process that uses it has exited.
            streaming.Cancel();
            if (!player.HasExited)
                player.Kill();
            player.WaitForExit();
            Directory.Delete(data, recursive: true);
        }
    }

    private static void Stream(ScriptedHost host, string receiver, double kilometresPerHour, CancellationToken stop)
    {
        // All zero except the sixth double, bytes 40 to 47, which holds the speed; it never
        // changes, so one encoded payload serves every send.
        var record = new byte[124];
        BinaryPrimitives.WriteDoubleLittleEndian(record.AsSpan(5 * sizeof(double)), kilometresPerHour);
        var payload = Convert.ToBase64String(record);
        while (!stop.IsCancellationRequested)
        {
            try
            {
                host.SendMessage(receiver, "OnReceiveStreamData", payload);
            }
            catch (Exception exception) when (exception is InvalidOperationException or IOException)
            {
                return; // the player went away
            }
            // Waiting on the token's handle paces the records at 200 ms, yet ends at once on
            // cancellation.
            stop.WaitHandle.WaitOne(200);
        }
    }

    // Least-squares slope of reported video time against the host's clock.
    private static double Slope(IReadOnlyList<RecordedCall> reports)
    {
        // NaN stands for no usable rate. For reports at 0, 1 and 2 s showing video times 0, 1.5
        // and 3, the sums are 3 and 2, giving 1.5.
        if (reports.Count < 3)
            return double.NaN;
        var xs = reports.Select(r => r.ReceivedAt.TotalSeconds).ToArray();
        var ys = reports.Select(r => r.Args[0].GetDouble()).ToArray();
        double mx = xs.Average(), my = ys.Average();
        return xs.Zip(ys, (x, y) => (x - mx) * (y - my)).Sum() / xs.Sum(x => (x - mx) * (x - mx));
    }
}
