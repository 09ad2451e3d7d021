/*
 * Rides a headless player from a scripted host and checks what the ride leaves behind: the run
 * file, the checkpoint and the result sent to the host. Ride starts the workout with two known
 * records, RideFor lets time pass by counting reports, and Complete ends the workout and waits for
 * the player to exit, so that the file is read only when finished. Other tests end the ride with a
 * signal, kill the player and start another on a copy of its folder, or start a second player
 * beside the first. RunFile.Read decodes the bytes and fails on a file whose length does not fit
 * its sample count.
 */
using System.Buffers.Binary;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests;

/// <summary>The run file and the workout result at the end of a ride, seen from a scripted host and on disk.</summary>
public sealed class RunFileTests
{
    private static readonly TimeSpan Timeout = PlayerOnHostLink.Timeout;

    // The maker's console at 150 rpm: 150 x 5.43 m a minute.
    private const double Rpm = 150;
    /// <summary>
    /// 150 x 5.43 = 814.5 m a minute, or 13.575 m/s, or 48.87 km/h, which rounds to 49 in the
    /// file's header.
    /// </summary>
    private const double RideKmh = Rpm * 5.43 / 60 * 3.6;

    /// <summary>The run file's header and samples, read by the documented layout.</summary>
    private sealed record RunFile(int Version, int ChunkId, int HeaderSize, int DataBytes, int MaxSpeed, int MaxDistance, int IntervalMs, (double Distance, double Speed)[] Samples)
    {
        public static RunFile Read(byte[] bytes)
        {
            // Checked first, so that a cut-off file fails with its length instead of an index
            // error in the reads below.
            Assert.True(bytes.Length >= 16, $"A run file of {bytes.Length} bytes has no room for its header.");
            Assert.Equal(0x0D0E0A0Du, BinaryPrimitives.ReadUInt32LittleEndian(bytes));
            var count = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(9));
            // Each sample takes three bytes, two for distance and one for speed. 13 samples make
            // 55 bytes; a missing or extra byte fails here before any sample is decoded.
            Assert.Equal(16 + 3 * count, bytes.Length);
            int maxSpeed = bytes[11], maxDistance = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(12));
            var samples = new (double, double)[count];
            for (var i = 0; i < count; i++)
            {
                var at = 16 + 3 * i;
                // Both values are shares of the header's maximum: 65535 reads as maxDistance and
                // 255 as maxSpeed. With a maximum of 49 km/h one step of the speed byte is about
                // 0.19 km/h.
                samples[i] = (maxDistance * BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(at)) / 65535.0, maxSpeed * bytes[at + 2] / 255.0);
            }
            return new RunFile(bytes[4], bytes[5], bytes[6], BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(7)), maxSpeed, maxDistance,
                BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(14)), samples);
        }
    }

    // Starts the ride: the host reports the workout running and the console's records at 150 rpm.
    private static string Ride(PlayerOnHostLink session)
    {
        var receiver = session.ReceiverName;
        // The player asks for the workout before the host reports it running.
        session.Host.WaitForCall("startWorkout", Timeout);
        session.Host.SendMessage(receiver, "OnWorkoutStateChange", "1");
        // The two records are chosen so that averages and last values differ: resistance (4 + 7) /
        // 2 = 5.5 and heart rate (120 + 131) / 2 = 125.5 arrive in the result cut to 5 and 125,
        // and calories of 57.8 as 57.
        session.Host.SendMessage(receiver, "OnReceiveStreamData", Convert.ToBase64String(StreamRecord(Rpm, heartRate: 120, resistance: 4, calories: 40.2)));
        session.Host.SendMessage(receiver, "OnReceiveStreamData", Convert.ToBase64String(StreamRecord(Rpm, heartRate: 131, resistance: 7, calories: 57.8)));
        return receiver;
    }

    // The player's frame-distance reports come every 0.2 s: waiting for them is waiting for the player's own time to pass.
    private static void RideFor(PlayerOnHostLink session, double seconds)
    {
        // Counts on from the reports already in: 12 s means 60 more. A slow machine makes the wait
        // longer, not the ride shorter.
        var reports = session.Host.CallsTo("setFrameTimeAndDistance").Count;
        session.Host.WaitForCalls("setFrameTimeAndDistance", reports + (int)Math.Ceiling(seconds / 0.2), Timeout);
    }

    /// <summary>
    /// Ends the workout from the host's side. Waiting for the exit as well as the goodbye matters,
    /// because the callers open run.bin next.
    /// </summary>
    private static void Complete(PlayerOnHostLink session, string receiver)
    {
        session.Host.SendMessage(receiver, "OnWorkoutStateChange", "3");
        session.Host.WaitForCall("onTrailcastUnloading", Timeout);
        Assert.Equal(0, session.Player.WaitForExit(Timeout));
    }

    [Fact]
    public void After_a_ride_the_host_gets_the_result_with_the_run_file_and_the_file_holds_the_ride()
    {
        using var session = new PlayerOnHostLink();
        var receiver = Ride(session);
        RideFor(session, 12);

        Complete(session, receiver);

        var methods = session.Host.Calls.Select(c => c.Method).ToList();
        var result = Assert.Single(session.Host.CallsTo("sendWorkoutResult"));
        // Both calls are known to be present by now, so neither index is -1 and the comparison
        // tests the order alone.
        Assert.True(methods.IndexOf("sendWorkoutResult") < methods.IndexOf("onTrailcastUnloading"), string.Join(", ", methods));
        var path = Path.Combine(session.DataFolder, "run.bin");
        // The path, then the average resistance, the average and top heart rate, and the calories cut to a whole number.
        Assert.Equal($"[\"{path}\",5,125,131,57]", result.ArgsJson);

        var run = RunFile.Read(File.ReadAllBytes(path));
        // In order: version 2, chunk 0, header size 11, three data bytes a sample, and 1000 ms
        // between samples.
        Assert.Equal((2, 0, 11, 3 * run.Samples.Length, 1000), (run.Version, run.ChunkId, run.HeaderSize, run.DataBytes, run.IntervalMs));
        Assert.Equal(Math.Round(RideKmh), run.MaxSpeed);
        // 12 s on a one-second grid, with the sample at 0 s, give at least 13. The upper bound
        // leaves room for the time that starting and ending take.
        Assert.InRange(run.Samples.Length, 13, 30);
        Assert.Equal((0.0, 0.0), run.Samples[0]);
        // Every grid second of the ride but the first, where the ride began, and the last, where it ended, is at the ride's speed.
        var riding = run.Samples.Where(s => s.Speed > 0).ToArray();
        // The first sample stands still, so at most all but one can be riding.
        Assert.InRange(riding.Length, 12, run.Samples.Length - 1);
        // The tolerance covers the file's rounding: a full speed byte reads as 49 against 48.87,
        // and the byte steps by 0.19.
        Assert.All(riding[1..^1], s => Assert.Equal(RideKmh, s.Speed, 0.7));
        // The distance grows by the ride's metres per second from one grid second to the next, and never goes back.
        var steps = run.Samples.Zip(run.Samples.Skip(1), (a, b) => b.Distance - a.Distance).ToArray();
        Assert.All(steps, step => Assert.True(step >= 0, $"The distance went back by {-step} m."));
        // A second of riding covers 13.575 m, so the limit of 1 m separates riding from standing.
        // The first and last steps may cover only part of a second and are left out below.
        var ridingSteps = steps.Where(step => step > 1).ToArray();
        Assert.All(ridingSteps[1..^1], step => Assert.Equal(RideKmh / 3.6, step, 0.1));
        Assert.Equal(run.MaxDistance, run.Samples[^1].Distance, 0.5);
        // 12 s at 13.575 m/s come to about 163 m.
        Assert.True(run.MaxDistance > 100, $"A ride of {run.MaxDistance} m");
    }

    [Fact]
    public void A_short_ride_writes_the_run_file_but_sends_no_result()
    {
        using var session = new PlayerOnHostLink();
        var receiver = Ride(session);
        // 2 s are about 27 m, far below the 100 m that the rides with a result go beyond.
        RideFor(session, 2);

        Complete(session, receiver);

        Assert.Empty(session.Host.CallsTo("sendWorkoutResult"));
        var run = RunFile.Read(File.ReadAllBytes(Path.Combine(session.DataFolder, "run.bin")));
        Assert.InRange(run.Samples.Length, 2, 12);
        Assert.True(run.MaxDistance < 100);
    }

    /// <summary>
    /// 15 is SIGTERM and 2 is SIGINT, both of which a process can handle.
    /// </summary>
    [Theory]
    [InlineData(15)]
    [InlineData(2)]
    public void A_termination_signal_ends_the_ride_as_a_quit_does_result_goodbye_and_file(int signal)
    {
        using var session = new PlayerOnHostLink();
        Ride(session);
        RideFor(session, 12);

        // The host never reports the workout as ended here, so the result, the goodbye and the
        // file all have to come from the player's handling of the signal.
        session.Player.Signal(signal);

        session.Host.WaitForCall("onTrailcastUnloading", Timeout);
        Assert.Equal(0, session.Player.WaitForExit(Timeout));
        var path = Path.Combine(session.DataFolder, "run.bin");
        Assert.Equal($"[\"{path}\",5,125,131,57]", Assert.Single(session.Host.CallsTo("sendWorkoutResult")).ArgsJson);
        var run = RunFile.Read(File.ReadAllBytes(path));
        Assert.True(run.MaxDistance > 100, $"A ride of {run.MaxDistance} m");
        // A ride that ends in order leaves no checkpoint, so the next start has nothing to
        // recover.
        Assert.False(File.Exists(Path.Combine(session.DataFolder, "run.checkpoint")));
    }

    [Fact]
    public void A_record_of_NaN_speed_and_infinite_cadence_spoils_neither_the_file_nor_the_result()
    {
        using var session = new PlayerOnHostLink();
        var receiver = Ride(session);
        RideFor(session, 4);
        var bad = StreamRecord(double.PositiveInfinity, heartRate: 131, resistance: 7, calories: 57.8);
        // Offset 40 is the speed, which StreamRecord leaves at zero, so the NaN is written over it
        // afterwards.
        BinaryPrimitives.WriteDoubleLittleEndian(bad.AsSpan(40), double.NaN);
        for (var i = 0; i < 20; i++)
            session.Host.SendMessage(receiver, "OnReceiveStreamData", Convert.ToBase64String(bad));
        // No good record follows the bad ones, so these 8 s show that the ride goes on at the
        // earlier cadence.
        RideFor(session, 8);

        Complete(session, receiver);

        // With the two records from Ride, resistance is (4 + 21 x 7) / 22 = 6.86 and heart rate
        // (120 + 21 x 131) / 22 = 130.5, cut to 6 and 130.
        var path = Path.Combine(session.DataFolder, "run.bin");
        // The twenty bad records still count for the heart rate and resistance they carry.
        Assert.Equal($"[\"{path}\",6,130,131,57]", Assert.Single(session.Host.CallsTo("sendWorkoutResult")).ArgsJson);
        var run = RunFile.Read(File.ReadAllBytes(path));
        Assert.True(run.MaxDistance > 100, $"A ride of {run.MaxDistance} m");
        Assert.Equal(Math.Round(RideKmh), run.MaxSpeed);
        Assert.All(run.Samples.Zip(run.Samples.Skip(1)), pair => Assert.True(pair.Second.Distance >= pair.First.Distance));
        // Twenty bad records give one log line for the cadence and one for the speed, not twenty
        // of each.
        Assert.Single(session.Player.Lines, line => line.Contains("RPM Infinity is not a number", StringComparison.Ordinal));
        Assert.Single(session.Player.Lines, line => line.Contains("Speed NaN is not a number", StringComparison.Ordinal));
        Assert.DoesNotContain(session.Player.Lines, line => line.Contains("Sample data out of range", StringComparison.Ordinal));
    }

    [Fact]
    public void A_killed_player_loses_at_most_ten_seconds_the_next_start_keeps_the_run_and_says_where()
    {
        string folder;
        using (var session = new PlayerOnHostLink())
        {
            Ride(session);
            RideFor(session, 14);
            // Signal 9 is SIGKILL, which a process cannot catch, so only what was already on disk
            // remains. The exit code is therefore not checked.
            session.Player.Signal(9);
            session.Player.WaitForExit(Timeout);
            // Disposing the session deletes its data folder, so the files are copied to a folder
            // that the next player can start on.
            folder = Directory.CreateTempSubdirectory("trailcast-e2e-killed-").FullName;
            foreach (var file in Directory.GetFiles(session.DataFolder))
                File.Copy(file, Path.Combine(folder, Path.GetFileName(file)));
        }
        try
        {
            Assert.True(File.Exists(Path.Combine(folder, "run.checkpoint")), "no checkpoint after 14 s");

            // This player gets no host: recovery must work from the data folder alone.
            using var next = PlayerProcess.Start("--headless", "--data-dir", folder, "--quit-after", "1");
            Assert.Equal(0, next.WaitForExit(Timeout));

            var recovered = Assert.Single(Directory.GetFiles(folder, "run-recovered-*.bin"));
            Assert.Matches(@"run-recovered-\d{8}-\d{6}\.bin$", recovered);
            Assert.Contains(next.Lines, line => line.Contains($"[RunRecorder] The last run did not finish; its recording up to ", StringComparison.Ordinal)
                && line.EndsWith($"is kept as {recovered}.", StringComparison.Ordinal));
            var run = RunFile.Read(File.ReadAllBytes(recovered));
            // The ride lasted 14 s or more; the checkpoint holds all of it but the last 10 s at most.
            Assert.InRange(run.Samples.Length, 5, 40);
            // 14 s of riding less the 10 s that may be lost leave at least 4.
            Assert.True(run.Samples.Count(s => s.Speed > 0) >= 4, "the recovered run holds no riding");
            Assert.False(File.Exists(Path.Combine(folder, "run.checkpoint")));
        }
        finally
        {
            // Runs on a failed check too. The next player is declared inside the try, so it is
            // disposed before its folder goes.
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_second_player_on_the_same_data_folder_refuses_to_start_with_exit_2()
    {
        using var session = new PlayerOnHostLink();
        // The first player must be up and using the folder before the second starts, or the second
        // could be the one to get it.
        session.Host.WaitForCall("startWorkout", Timeout);

        using var second = PlayerProcess.Start("--headless", "--data-dir", session.DataFolder, "--quit-after", "5");

        Assert.Equal(2, second.WaitForExit(Timeout));
        Assert.Contains(second.Lines, line => line.StartsWith($"trailcast: another player is using the data folder {session.DataFolder}", StringComparison.Ordinal));
        Assert.False(session.Player.HasExited);
    }

    // The console's 124-byte little-endian record.
    private static byte[] StreamRecord(double rpm, int heartRate, int resistance, double calories)
    {
        // Speed at offset 40 stays zero, so the ride's pace comes from the cadence at 56.
        var record = new byte[124];
        BinaryPrimitives.WriteDoubleLittleEndian(record.AsSpan(24), calories);
        BinaryPrimitives.WriteDoubleLittleEndian(record.AsSpan(56), rpm);
        BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(92), heartRate);
        BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(96), resistance);
        return record;
    }
}
