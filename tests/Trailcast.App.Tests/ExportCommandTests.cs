/*
 * Writes run files with known numbers, calls ExportCommand.Run on them in process, and reads the
 * FIT and TCX results back with other programs' readers through ReferenceReaders. KeptRun supplies
 * the run, with or without its details file, and the tests compare record counts, heart rates,
 * distances and positions worked out from the same numbers. Refused command lines must throw
 * UsageException and leave no FIT file in the folder. The position test also builds a small route
 * library and passes its parent folder as --data-dir.
 */
using Ostrel;
using Trailcast.App;
using Trailcast.App.Commands;
using Trailcast.TestSupport;

namespace Trailcast.App.Tests;

/// <summary>`trailcast export`: any kept run file, finished or recovered, as FIT and TCX.</summary>
public sealed class ExportCommandTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-export-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // A 40 s run at 12 km/h with a heart rate that climbs a beat a second, and its details.
    private string KeptRun(string name, bool withDetails, string? route = null)
    {
        var recording = new GhostRecording(1f);
        var details = new RunDetails(new DateTime(2026, 10, 1, 6, 0, 0, DateTimeKind.Utc), RunSport.TreadmillRunning) { RouteName = route };
        // The sample for second 0 stands outside the loop, so 40 seconds of running give 41
        // samples, with heart rates from 100 to 140.
        details.Add(new RunDetailSample(100, RunDetailSample.NoCadence, RunDetailSample.NoPower, 0, 0));
        for (var second = 1; second <= 40; second++)
        {
            // The second argument is the distance so far in metres: 12 km/h is 3.33 m/s, so second
            // 40 records 133.3 m.
            recording.Record(1, second * 12f / 3.6f, 12f);
            details.Add(new RunDetailSample((byte)(100 + second), RunDetailSample.NoCadence, RunDetailSample.NoPower, 100, (ushort)(second / 4)));
        }
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, recording.getBinaryData());
        // The details file carries the start time, heart rate and route name. Leaving it out gives
        // a run file of which only the recording itself survives.
        if (withDetails)
            File.WriteAllBytes(RunDetails.PathFor(path), details.ToBytes());
        return path;
    }

    [Fact]
    public void Without_an_output_the_fit_file_goes_beside_the_run_file_with_every_record()
    {
        var run = KeptRun("run.bin", withDetails: true);
        var output = new StringWriter();

        Assert.Equal(0, ExportCommand.Run([run], output));

        var fitPath = Path.Combine(_folder, "run.fit");
        Assert.Equal($"Wrote {fitPath}", output.ToString().Trim());
        var fit = ReferenceReaders.DecodeFit(fitPath);
        Assert.True(fit.GetProperty("integrity").GetBoolean());
        var records = fit.GetProperty("messages").GetProperty("recordMesgs").EnumerateArray().ToArray();
        Assert.Equal(41, records.Length);
        Assert.Equal(140, records[^1].GetProperty("heartRate").GetInt32());
        // 40 s at 12 km/h is 133.3 m; the last argument allows 0.6 m either way.
        Assert.Equal(40 * 12 / 3.6, records[^1].GetProperty("distance").GetDouble(), 0.6);
        Assert.Equal(40, fit.GetProperty("messages").GetProperty("sessionMesgs")[0].GetProperty("totalElapsedTime").GetDouble(), 0.001);
    }

    [Fact]
    public void A_recovered_run_without_its_details_exports_to_the_named_files_and_says_what_is_missing()
    {
        var run = KeptRun("run-recovered-20261001-061500.bin", withDetails: false);
        var fitPath = Path.Combine(_folder, "out", "a.fit");
        var tcxPath = Path.Combine(_folder, "out", "a.tcx");
        Directory.CreateDirectory(Path.Combine(_folder, "out"));
        var output = new StringWriter();

        Assert.Equal(0, ExportCommand.Run([run, "--fit", fitPath, "--tcx", tcxPath], output));

        Assert.Contains("time, distance and speed only", output.ToString());
        var records = ReferenceReaders.DecodeFit(fitPath).GetProperty("messages").GetProperty("recordMesgs");
        Assert.Equal(41, records.GetArrayLength());
        // A heart rate that is not known must be left out of the record, not written as zero.
        Assert.False(records[5].TryGetProperty("heartRate", out _));
        Assert.Contains("<Trackpoint>", File.ReadAllText(tcxPath));
        ReferenceReaders.Gpsbabel("-t", "-i", "gtrnctr", "-f", tcxPath, "-o", "unicsv", "-F", "-");
        Assert.False(File.Exists(Path.ChangeExtension(run, ".fit")), "only the named files are written");
    }

    [Fact]
    public void A_workout_on_a_library_route_with_a_track_exports_the_positions_it_rode_past()
    {
        // The route: due north 0.0001 degrees (11.1 m) a second, its track starting 2 s into a video of 20 s.
        var data = Path.Combine(_folder, "data");
        var route = Path.Combine(data, "routes", "North");
        Directory.CreateDirectory(route);
        File.WriteAllText(Path.Combine(route, "route.json"), """{"name": "North", "url": "route.mp4"}""");
        new Trailcast.App.Routes.RouteAbout("North", 20, 200, 0, true, true, DateTime.UtcNow, OffsetSeconds: 2).Write(route);
        var start = new DateTime(2026, 6, 1, 8, 0, 0, DateTimeKind.Utc);
        // Twenty-one points, one second apart, run from latitude 45.0000 to 45.0020. The invariant
        // culture keeps the decimal separator a dot on any machine, as GPX needs.
        File.WriteAllText(Path.Combine(route, "track.gpx"), "<?xml version=\"1.0\"?><gpx version=\"1.1\" creator=\"t\" xmlns=\"http://www.topografix.com/GPX/1/1\"><trk><trkseg>"
            + string.Concat(Enumerable.Range(0, 21).Select(i => string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"<trkpt lat=\"{45 + i * 0.0001:0.0000}\" lon=\"7\"><time>{start.AddSeconds(i):yyyy-MM-dd'T'HH:mm:ss'Z'}</time></trkpt>")))
            + "</trkseg></trk></gpx>");
        // The route name in the details must match the folder name under routes, since it is what
        // ties this run to the track.
        var run = KeptRun("run.bin", withDetails: true, route: "North");
        var tcx = Path.Combine(_folder, "north.tcx");
        var fit = Path.Combine(_folder, "north.fit");

        Assert.Equal(0, ExportCommand.Run([run, "--tcx", tcx, "--fit", fit, "--data-dir", data], TextWriter.Null));

        // gpsbabel reads every track point back, with its time and heart rate.
        var rows = ReferenceReaders.Gpsbabel("-t", "-i", "gtrnctr", "-f", tcx, "-o", "unicsv,utc=0", "-F", "-")
            .Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The message is built even when the check passes, so the slice needs a TCX text of at
        // least 1500 characters.
        Assert.True(rows.Length > 1, "gpsbabel read no point: " + string.Join('\n', rows) + "\n" + File.ReadAllText(tcx)[..1500]);
        var header = rows[0].Split(',');
        var points = rows.Skip(1).Select(r => r.Split(',')).ToArray();
        Assert.Equal(41, points.Length);
        // Columns are found by their header name, so the test does not rest on the order in which
        // gpsbabel writes them.
        var heart = Array.IndexOf(header, "Heartrate");
        var time = Array.IndexOf(header, "Time");
        Assert.True(heart > 0 && time > 0, "gpsbabel's columns: " + rows[0] + " / " + rows[1]);
        Assert.Equal(Enumerable.Range(100, 41).Select(h => h.ToString(System.Globalization.CultureInfo.InvariantCulture)), points.Select(p => p[heart]));
        // The run starts at 06:00 and the track at 08:00 on another day, so these times show that
        // the export takes its clock from the workout and only the positions from the track. The
        // utc=0 option keeps gpsbabel from shifting them to the local zone.
        Assert.Equal(("06:00:00", "06:00:40"), (points[0][time], points[^1][time]));
        // The route starts where the track does; 40 s at 12 km/h is 133 m of its 200, 12 steps of 11.1 m north.
        var latitude = Array.IndexOf(header, "Latitude");
        Assert.Equal(45.0, double.Parse(points[0][latitude], System.Globalization.CultureInfo.InvariantCulture), 6);
        // A degree of latitude is about 111,133 m, so 133.3 m is 0.0012 degrees and the last point
        // lies near 45.0012. Five decimals are about one metre.
        Assert.Equal(45.0 + 40 * 12 / 3.6 / 111_133, double.Parse(points[^1][latitude], System.Globalization.CultureInfo.InvariantCulture), 5);
        var records = ReferenceReaders.DecodeFit(fit).GetProperty("messages").GetProperty("recordMesgs");
        Assert.Equal(41, records.GetArrayLength());
        // FIT stores angles as 32-bit integers in which 2^31 stands for 180 degrees. Record 20 is
        // 66.7 m along, so it converts to about 45.0006.
        Assert.Equal(45.0 + 20 * 12 / 3.6 / 111_133, records[20].GetProperty("positionLat").GetInt32() * 180.0 / 2147483648.0, 5);
    }

    public static TheoryData<string[], string> Refusals => new()
    {
        { [], "export needs a run file" },
        { ["a.bin", "b.bin"], "export takes one run file, not '" },
        { ["--gpx", "a.bin"], "export: unknown option '--gpx'." },
        { ["a.bin", "--fit"], "--fit needs a file name." },
        { ["missing.bin"], "missing.bin cannot be used: there is no file at '" },
        { ["notarun.bin"], "it is not a run file (wrong magic number)" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_command_line_or_file_it_cannot_use_is_refused_with_the_reason(string[] args, string reason)
    {
        // The text is longer than a header so that the refusal is about the magic number and not
        // about a file that is too short.
        File.WriteAllText(Path.Combine(_folder, "notarun.bin"), "just some text, longer than a header");
        // Only arguments ending in .bin are moved into the test's folder; options pass unchanged,
        // and the empty list stays empty.
        var inFolder = args.Select(arg => arg.EndsWith(".bin", StringComparison.Ordinal) ? Path.Combine(_folder, arg) : arg).ToArray();

        var refusal = Assert.Throws<UsageException>(() => ExportCommand.Run(inFolder, TextWriter.Null));

        Assert.Contains(reason, refusal.Message);
        Assert.Empty(Directory.GetFiles(_folder, "*.fit"));
    }
}
