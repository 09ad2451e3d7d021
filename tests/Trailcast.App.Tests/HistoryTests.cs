/*
 * Writes run files into a temporary data folder and reads them back through WorkoutHistory,
 * directly or by way of HistoryCommand and its printed table. Read returns the entries and,
 * through its out argument, the reason why the index had to be rebuilt, or null when the existing
 * one served. The tests first let a read create the index, then spoil it or change the run files,
 * and expect the next read to agree with the files. ThreeWorkouts and AssertThree belong together:
 * the numbers in one are the expectations of the other.
 */
using Microsoft.Data.Sqlite;
using Ostrel;
using Spectre.Console;
using Trailcast.App;
using Trailcast.App.Commands;
using Trailcast.App.History;

namespace Trailcast.App.Tests;

/// <summary>`trailcast history`: the kept workouts from an index over the run files, which stay the truth.</summary>
public sealed class HistoryTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("trailcast-history-").FullName;

    public void Dispose()
    {
        // Pooled SQLite connections keep the index file open after they are closed, and an open
        // file can stop the folder from being deleted.
        SqliteConnection.ClearAllPools();
        Directory.Delete(_data, recursive: true);
    }

    private string Index => Path.Combine(_data, WorkoutHistory.IndexName);

    // A steady run of `seconds` at `kmh` and `heartRate` from `start`, kept at `path` with its details.
    private static string Run(string path, DateTime start, int seconds, float kmh, byte heartRate, RunSport sport = RunSport.TreadmillRunning, string? route = null, ushort power = RunDetailSample.NoPower)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var recording = new GhostRecording(1f);
        var details = new RunDetails(start, sport) { RouteName = route };
        details.Add(new RunDetailSample(heartRate, RunDetailSample.NoCadence, power, 0, 0));
        for (var second = 1; second <= seconds; second++)
        {
            recording.Record(1, second * kmh / 3.6f, kmh);
            details.Add(new RunDetailSample(heartRate, RunDetailSample.NoCadence, power, 0, 0));
        }
        // An existing file at the path is replaced, which lets a test change a workout by calling
        // this again with other numbers.
        File.WriteAllBytes(path, recording.getBinaryData());
        File.WriteAllBytes(RunDetails.PathFor(path), details.ToBytes());
        return path;
    }

    // Three workouts: one on the demo route and one on a library route that the simulator kept (the
    // newest also still as run.bin), and one recovered after a crash.
    private void ThreeWorkouts()
    {
        var kept = KeptRunExtras.Folder(_data);
        Run(Path.Combine(kept, "run-20261201-070000.bin"), new DateTime(2026, 12, 1, 7, 0, 0, DateTimeKind.Utc), 600, 10f, 140);
        var lake = Run(Path.Combine(KeptRunExtras.Folder(_data, "Lake loop"), "run-20261203-070000.bin"), new DateTime(2026, 12, 3, 7, 0, 0, DateTimeKind.Utc), 1200, 20f, 150, RunSport.IndoorCycling, power: 210);
        // The copy makes four run files for three workouts, so a listing that did not recognise
        // the double would show Lake loop twice.
        File.Copy(lake, Path.Combine(_data, "run.bin"));
        File.Copy(RunDetails.PathFor(lake), Path.Combine(_data, "run.details"));
        // This file lies directly in the data folder, so the name "Hills" can only come from its
        // details. Its start there is 07:00, although the file name says 07:30.
        Run(Path.Combine(_data, "run-recovered-20261202-073000.bin"), new DateTime(2026, 12, 2, 7, 0, 0, DateTimeKind.Utc), 300, 12f, 160, route: "Hills");
    }

    private (int Code, string Output) History()
    {
        var output = new StringWriter();
        // Without colours or escape codes the output is plain text, and a width of 160 keeps each
        // workout on one line for the patterns to match.
        var console = AnsiConsole.Create(new AnsiConsoleSettings { Ansi = AnsiSupport.No, ColorSystem = ColorSystemSupport.NoColors, Out = new AnsiConsoleOutput(output) });
        console.Profile.Width = 160;
        return (HistoryCommand.Run(["--data-dir", _data], console), output.ToString());
    }

    private static void AssertThree(IReadOnlyList<HistoryEntry> entries)
    {
        // Newest first means 3, 2 and 1 December. The run on the demo route has no route name, so
        // its entry holds null.
        Assert.Equal(["Lake loop", "Hills", null], entries.Select(e => e.Route));
        Assert.Equal([1200.0, 300, 600], entries.Select(e => e.Seconds));
        Assert.Equal(20, entries[0].AverageSpeedKmh, 0.5);
        Assert.Equal(210, entries[0].AveragePower);
        Assert.Equal([150.0, 160, 140], entries.Select(e => e.AverageHeartRate!.Value));
        // 1200 s at 20 km/h is 6667 m, rounded.
        Assert.Equal(6667, entries[0].Metres, 5);
        // Of the two copies of the newest run, the entry must point to the kept file and not to
        // run.bin.
        Assert.EndsWith("run-20261203-070000.bin", entries[0].RunFile);
    }

    [Fact]
    public void Three_workouts_are_listed_newest_first_once_each()
    {
        ThreeWorkouts();

        var (code, output) = History();

        Assert.Equal(0, code);
        // Keeping only lines with a date drops the table's heading and borders.
        var lines = output.Split('\n').Where(l => l.Contains("2026-12-", StringComparison.Ordinal)).ToArray();
        Assert.Equal(3, lines.Length);
        // The ride has power and shows watts in the fourth column, where the two runs below show
        // their speed.
        Assert.Matches(@"Lake loop\s*│\s*0:20:00\s*│\s*6\.67 km\s*│\s*210 W\s*│\s*150 bpm", lines[0]);
        Assert.Matches(@"Hills\s*│\s*0:05:00\s*│\s*1\.00 km\s*│\s*12\.0 km/h\s*│\s*160 bpm", lines[1]);
        Assert.Matches(@"-\s*│\s*0:10:00\s*│\s*1\.67 km\s*│\s*10\.0 km/h\s*│\s*140 bpm", lines[2]);
        AssertThree(new WorkoutHistory(_data).Read(out var rebuilt));
        // The command above has already made the index, so this read must find it usable and give
        // no reason for a rebuild.
        Assert.Null(rebuilt);
        using var connection = new SqliteConnection($"Data Source={Index};Pooling=False");
        connection.Open();
        using var count = connection.CreateCommand();
        count.CommandText = "SELECT count(*) FROM workouts";
        // All four files have a row, the copy included, while the listing shows three: the double
        // is dropped on the way out of the index. SQLite returns counts as 64-bit integers, hence
        // 4L.
        Assert.Equal(4L, count.ExecuteScalar());
    }

    /// <summary>
    /// Each row gives a way to spoil the index and the start of the reason expected for it. The
    /// halved file is held only to "the index", which leaves open how the damage shows itself. The
    /// last row makes a sound database whose user_version is 7, so it must be turned down for its
    /// layout alone.
    /// </summary>
    public static TheoryData<string, Action<string>, string> Indexes => new()
    {
        { "deleted", File.Delete, "there was no index" },
        { "garbage", path => File.WriteAllText(path, "this is not a database, only text that took its name"), "the index was damaged" },
        { "cut in half", path => File.WriteAllBytes(path, File.ReadAllBytes(path)[..(int)(new FileInfo(path).Length / 2)]), "the index" },
        { "another layout", path => { File.Delete(path); using var c = new SqliteConnection($"Data Source={path};Pooling=False"); c.Open(); using var k = c.CreateCommand(); k.CommandText = "CREATE TABLE workouts (x); PRAGMA user_version = 7"; k.ExecuteNonQuery(); }, "the index has layout 7, not 1" },
    };

    [Theory]
    [MemberData(nameof(Indexes))]
    public void An_index_that_is_missing_or_damaged_is_made_anew_from_the_run_files(string what, Action<string> spoil, string reason)
    {
        ThreeWorkouts();
        new WorkoutHistory(_data).Read(out _);
        // Spoiling deletes or overwrites the file, so no pooled connection may still have the old
        // one open.
        SqliteConnection.ClearAllPools();

        spoil(Index);
        var entries = new WorkoutHistory(_data).Read(out var rebuilt);

        Assert.True(rebuilt is not null && rebuilt.StartsWith(reason, StringComparison.Ordinal), $"{what}: {rebuilt}");
        AssertThree(entries);
        // A second read without a reason proves that the rebuilt index was saved, not just used
        // once.
        AssertThree(new WorkoutHistory(_data).Read(out var again));
        Assert.Null(again);
        Assert.Contains("2026-12-03", History().Output);
    }

    [Fact]
    public void The_run_files_stay_the_truth_a_removed_run_goes_and_a_changed_one_is_read_again()
    {
        ThreeWorkouts();
        // Fills the index with the old state, so that the next read has something outdated to
        // correct.
        new WorkoutHistory(_data).Read(out _);

        // Only the run file goes and its details stay behind; the workout must leave the list all
        // the same.
        File.Delete(Path.Combine(_data, "run-recovered-20261202-073000.bin"));
        var demo = Path.Combine(KeptRunExtras.Folder(_data), "run-20261201-070000.bin");
        Run(demo, new DateTime(2026, 12, 1, 7, 0, 0, DateTimeKind.Utc), 900, 10f, 145);
        // Both versions may be written within one tick of the file system's clock. A time one
        // minute ahead makes sure that the modified time differs from the first.
        File.SetLastWriteTimeUtc(demo, DateTime.UtcNow.AddMinutes(1));

        var entries = new WorkoutHistory(_data).Read(out _);

        Assert.Equal(["Lake loop", null], entries.Select(e => e.Route));
        Assert.Equal(900, entries[1].Seconds);
        Assert.Equal(145, entries[1].AverageHeartRate);
    }
}
