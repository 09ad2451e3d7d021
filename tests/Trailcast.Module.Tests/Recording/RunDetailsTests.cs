/*
 * Runs a RunRecorder and a KinetConnection in a simulated workout, then reads back the files they
 * leave in the data folder. Start sets up the launch extras and the scene, the tests feed console
 * records and step the engine, and Quit ends the run so that the files can be inspected. Other
 * tests place files in the folder beforehand, to see how leftovers of an earlier run and an
 * unfinished checkpoint are handled. The last one works on the bytes of RunDetails alone and
 * checks the reason given for each kind of damage.
 */
using System.Buffers.Binary;
using Ostrel;
using Trailcast.Module.Tests.Support;
using Trailcast.TestSupport;
using Trailcast.TestSupport.Host;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Recording;

/// <summary>The console's values kept beside the run file, and the FIT and TCX files a finished run leaves.</summary>
public sealed class RunDetailsTests : IDisposable
{
    /// <summary>
    /// At 0.25 s a frame, 40 steps are 10 s of workout.
    /// </summary>
    private readonly WorkoutCoreRig _scene = new(0.25);

    public void Dispose() => _scene.Dispose();

    private sealed class FixedSpeed : ISpeedSource
    {
        public double SpeedInKMPH { get; set; } = 36;
    }

    private string InData(string name) => Path.Combine(_scene.DataFolder, name);

    /// <summary>
    /// The extras and the data folder are in place before any component is created. Recorder and
    /// connection refer to each other, so the recorder is made first and receives its connection
    /// afterwards, before StartKinet runs.
    /// </summary>
    private (RunRecorder, KinetConnection) Start(params string[] extras)
    {
        FakeLaunchIntent.Install(extras);
        Directory.CreateDirectory(_scene.DataFolder);
        _scene.Console(state: WorkoutState.Running);
        var recorder = _scene.Engine.CreateObject("RunRecorder").AddComponent(new RunRecorder { speedController = new FixedSpeed() });
        var kinet = new KinetConnection { runRecorder = recorder };
        recorder.kinetConnection = kinet;
        _scene.StartKinet(kinet);
        return (recorder, kinet);
    }

    /// <summary>
    /// Quitting is followed by one more frame, and the tests read the files only after it.
    /// </summary>
    private void Quit()
    {
        _scene.Engine.Application.Quit();
        _scene.Engine.Step();
    }

    [Theory]
    [InlineData(false, RunSport.TreadmillRunning, "running")]
    [InlineData(true, RunSport.IndoorCycling, "cycling")]
    public void Each_second_keeps_the_consoles_values_and_a_new_interval_starts_a_lap(bool riding, RunSport sport, string fitSport)
    {
        // The riding row also switches on the TCX export, so riding doubles as the expected
        // presence of run.tcx at the end of the test.
        var (recorder, kinet) = Start(riding ? ["work_type=2", "exports_tcx=true"] : []);
        kinet.OnReceiveStreamData(new StreamRecordBuilder().HeartRate(131).Rpm(82).Power(205).Incline(2.5).TotalCalories(4).ToBase64());
        _scene.Engine.Step(40);
        // This record arrives after 10 s and reports one completed interval, which must start a
        // lap near sample 10. The range of 9 to 11 checked below leaves one sample of slack on
        // either side.
        kinet.OnReceiveStreamData(new StreamRecordBuilder().HeartRate(152).Rpm(91).Power(240).Incline(-1).TotalCalories(11).CompletedIntervals(1).ToBase64());
        _scene.Engine.Step(40);
        Quit();

        var details = RunDetails.TryParse(File.ReadAllBytes(InData("run.details")), out var problem);
        Assert.True(details is not null, problem);
        var run = new GhostRecording(InData("run.bin"));
        // Details are matched to run samples by index, so the two counts must be equal.
        Assert.Equal(run.Samples.Count, details.Count);
        Assert.Equal(sport, details.Sport);
        Assert.InRange(details.StartUtc, DateTime.UtcNow.AddMinutes(-5), DateTime.UtcNow);
        var lap = Assert.Single(details.LapStarts);
        Assert.InRange(lap, 9, 11);
        // Sample 5 lies in the first 10 s and the last sample in the second 10 s, so each shows
        // the values of a different console record.
        Assert.Equal((byte)131, details[5].HeartRate);
        Assert.Equal((byte)152, details[details.Count - 1].HeartRate);
        // The console's 2.5 percent is kept as 250 hundredths.
        Assert.Equal((short)250, details[5].GradeHundredths);
        Assert.Equal((short)-100, details[details.Count - 1].GradeHundredths);
        Assert.Equal((ushort)11, details[details.Count - 1].Calories);
        // The console sends cadence and power in both rows, but a run must store the "not
        // measured" markers in their place.
        Assert.Equal(riding ? (byte)82 : RunDetailSample.NoCadence, details[5].Cadence);
        Assert.Equal(riding ? (ushort)240 : RunDetailSample.NoPower, details[details.Count - 1].Power);

        Assert.True(recorder.ActivityFileWritten);
        var fit = ReferenceReaders.DecodeFit(InData("run.fit"));
        Assert.True(fit.GetProperty("integrity").GetBoolean());
        var messages = fit.GetProperty("messages");
        Assert.Equal(run.Samples.Count, messages.GetProperty("recordMesgs").GetArrayLength());
        Assert.Equal(fitSport, messages.GetProperty("sessionMesgs")[0].GetProperty("sport").GetString());
        // LapStarts leaves out the lap that begins with the run, so one entry there means two laps
        // in the FIT file.
        Assert.Equal(2, messages.GetProperty("lapMesgs").GetArrayLength());
        Assert.Equal(riding, File.Exists(InData("run.tcx")));
    }

    [Fact]
    public void A_run_too_short_to_report_leaves_no_activity_file_and_the_last_runs_go()
    {
        Directory.CreateDirectory(_scene.DataFolder);
        // These three-byte files stand for an earlier run's output. They are no valid details, so
        // the parse at the end succeeds only if run.details was written anew.
        foreach (var old in new[] { "run.fit", "run.tcx", "run.details" })
            File.WriteAllBytes(InData(old), [1, 2, 3]);
        // The TCX export is on, so a missing run.tcx cannot be put down to the option. The 20
        // frames make 5 s, too little for HasData to become true.
        var (recorder, _) = Start("exports_tcx=true");
        _scene.Engine.Step(20);
        Quit();

        Assert.False(recorder.HasData);
        Assert.False(recorder.ActivityFileWritten);
        Assert.False(File.Exists(InData("run.fit")));
        Assert.False(File.Exists(InData("run.tcx")));
        Assert.NotNull(RunDetails.TryParse(File.ReadAllBytes(InData("run.details")), out _));
    }

    [Fact]
    public void The_checkpoints_details_are_recovered_with_it()
    {
        Directory.CreateDirectory(_scene.DataFolder);
        var unfinished = new GhostRecording(1f);
        // One call covering 3 s fills several one-second grid times, so the loop below takes its
        // count from Samples to keep one detail per sample.
        unfinished.Record(3, 30, 36);
        var kept = new RunDetails(new DateTime(2026, 12, 24, 7, 0, 0, DateTimeKind.Utc), RunSport.IndoorCycling);
        for (var i = 0; i < unfinished.Samples.Count; i++)
            kept.Add(new RunDetailSample(140, 90, 200, 0, (ushort)i));
        File.WriteAllBytes(InData(RunRecorder.CheckpointName), unfinished.getBinaryData());
        File.WriteAllBytes(InData(RunRecorder.CheckpointName + RunDetails.Extension), kept.ToBytes());
        // The time is set after the file is written, since writing would replace it. The recovered
        // name is built from it: 07:30:15 becomes 073015, and not the 07:00:00 at which the
        // details start.
        File.SetLastWriteTimeUtc(InData(RunRecorder.CheckpointName), new DateTime(2026, 12, 24, 7, 30, 15, DateTimeKind.Utc));

        Start();

        Assert.Equal(kept.ToBytes(), File.ReadAllBytes(InData("run-recovered-20261224-073015.details")));
        Assert.False(File.Exists(InData(RunRecorder.CheckpointName + RunDetails.Extension)));
    }

    /// <summary>
    /// Each row names the damage, edits the bytes in place and gives the exact reason expected.
    /// Byte 4 is the version, byte 5 the sport, and the sample count starts at byte 16. A sample
    /// takes 8 bytes, so 60 claimed samples need 480, and 28 more for header and lap make the 508
    /// in the message. Lap 40 lies beyond the five samples, and a name length of 7 exceeds the 5
    /// bytes left.
    /// </summary>
    public static TheoryData<string, Action<byte[]>, string> Damaged => new()
    {
        { "magic", bytes => bytes[0] = (byte)'X', "it is not a run's details file" },
        { "version", bytes => bytes[4] = 9, "its format version 9 is newer than this player reads" },
        { "sport", bytes => bytes[5] = 7, "its sport 7 is unknown" },
        { "samples", bytes => BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 70000), "its counts (70000 samples, 1 laps) are out of range" },
        { "truncated", bytes => BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 60), "it is truncated (60 of 508 bytes)" },
        // "Côte" is 5 bytes of UTF-8, after its 2-byte length and the last lap.
        { "lap", bytes => BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(bytes.Length - 5 - 2 - 4), 40), "its lap 1 starts at sample 40, out of order" },
        { "route name", bytes => BinaryPrimitives.WriteUInt16LittleEndian(bytes.AsSpan(bytes.Length - 5 - 2), 7), "its route name (7 bytes) is too long or cut short" },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_details_file_is_refused_with_the_reason(string what, Action<byte[]> damage, string reason)
    {
        var details = new RunDetails(new DateTime(2026, 1, 2, 3, 4, 5, DateTimeKind.Utc), RunSport.TreadmillRunning);
        for (var i = 0; i < 4; i++)
            details.Add(new RunDetailSample((byte)(120 + i), RunDetailSample.NoCadence, RunDetailSample.NoPower, (short)(i * 10), (ushort)i));
        // The lap starts at sample 4, the fifth and last one, which puts its entry right before
        // the route name.
        details.StartLap();
        details.Add(new RunDetailSample(130, RunDetailSample.NoCadence, RunDetailSample.NoPower, 0, 5));
        details.RouteName = "Côte";
        var bytes = details.ToBytes();
        // The intact bytes must parse and serialize to the same bytes first, so that a later
        // refusal can only come from the damage.
        var parsed = RunDetails.TryParse(bytes, out var none);
        Assert.True(parsed is not null, none);
        Assert.Equal(bytes, parsed.ToBytes());
        Assert.Equal("Côte", parsed.RouteName);

        damage(bytes);

        // An edit in place cannot shorten an array, so the truncated row is cut here. Its claim of
        // 60 samples is within range, which leaves the length as the reason for refusal.
        Assert.Null(RunDetails.TryParse(what == "truncated" ? bytes.AsSpan(0, 60) : bytes, out var problem));
        Assert.Equal(reason, problem);
    }
}
