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
    private string KeptRun(string name, bool withDetails)
    {
        var recording = new GhostRecording(1f);
        var details = new RunDetails(new DateTime(2026, 10, 1, 6, 0, 0, DateTimeKind.Utc), RunSport.TreadmillRunning);
        details.Add(new RunDetailSample(100, RunDetailSample.NoCadence, RunDetailSample.NoPower, 0, 0));
        for (var second = 1; second <= 40; second++)
        {
            recording.Record(1, second * 12f / 3.6f, 12f);
            details.Add(new RunDetailSample((byte)(100 + second), RunDetailSample.NoCadence, RunDetailSample.NoPower, 100, (ushort)(second / 4)));
        }
        var path = Path.Combine(_folder, name);
        File.WriteAllBytes(path, recording.getBinaryData());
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
        Assert.False(records[5].TryGetProperty("heartRate", out _));
        Assert.Contains("<Trackpoint>", File.ReadAllText(tcxPath));
        ReferenceReaders.Gpsbabel("-t", "-i", "gtrnctr", "-f", tcxPath, "-o", "unicsv", "-F", "-");
        Assert.False(File.Exists(Path.ChangeExtension(run, ".fit")), "only the named files are written");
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
        File.WriteAllText(Path.Combine(_folder, "notarun.bin"), "just some text, longer than a header");
        var inFolder = args.Select(arg => arg.EndsWith(".bin", StringComparison.Ordinal) ? Path.Combine(_folder, arg) : arg).ToArray();

        var refusal = Assert.Throws<UsageException>(() => ExportCommand.Run(inFolder, TextWriter.Null));

        Assert.Contains(reason, refusal.Message);
        Assert.Empty(Directory.GetFiles(_folder, "*.fit"));
    }
}
