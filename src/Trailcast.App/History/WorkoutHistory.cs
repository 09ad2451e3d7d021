using System.Globalization;
using System.Security.Cryptography;
using Microsoft.Data.Sqlite;
using Ostrel;
using Ostrel.Export;
using Trailcast.Platform.Logging;

namespace Trailcast.App.History;

/// <summary>
/// The kept workouts, from an index in SQLite ("history.sqlite" in the data folder) over the run
/// files, which stay the truth: every look brings the index up to date with them (a new or
/// changed run file is read and added, a removed one goes), and an index that is missing, damaged
/// or of another layout is made anew from them. The run files are the player's run.bin and
/// recovered runs and every run the simulator kept; the same run in two places is listed once.
/// </summary>
public sealed class WorkoutHistory(string dataDirectory)
{
    public const string IndexName = "history.sqlite";

    // The index's layout; an index of another one is made anew.
    private const int Layout = 1;

    public string IndexPath => Path.Combine(dataDirectory, IndexName);

    /// <summary>
    /// The kept workouts, newest first. `rebuilt` says why the index was made anew from the run
    /// files (it was missing, damaged or of another layout), or is null when it was only brought up to date.
    /// </summary>
    public IReadOnlyList<HistoryEntry> Read(out string? rebuilt)
    {
        rebuilt = File.Exists(IndexPath) ? null : "there was no index";
        try
        {
            return Refresh();
        }
        catch (SqliteException exception)
        {
            rebuilt = $"the index was damaged ({exception.Message.TrimEnd('.')})";
        }
        catch (InvalidDataException exception)
        {
            rebuilt = exception.Message;
        }
        SqliteConnection.ClearAllPools();
        foreach (var file in new[] { IndexPath, IndexPath + "-journal", IndexPath + "-wal", IndexPath + "-shm" })
            File.Delete(file);
        return Refresh();
    }

    private List<HistoryEntry> Refresh()
    {
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = IndexPath, Pooling = false }.ToString());
        connection.Open();
        Prepare(connection);
        var indexed = new Dictionary<string, (long Size, long Modified)>();
        using (var query = Command(connection, "SELECT path, size, modified FROM workouts"))
        using (var reader = query.ExecuteReader())
            while (reader.Read())
                indexed[reader.GetString(0)] = (reader.GetInt64(1), reader.GetInt64(2));

        var files = RunFiles();
        using var transaction = connection.BeginTransaction();
        foreach (var gone in indexed.Keys.Except(files))
            Execute(connection, "DELETE FROM workouts WHERE path = $path", ("$path", gone));
        foreach (var file in files)
        {
            var stamp = Stamp(file);
            if (indexed.TryGetValue(file, out var known) && known == stamp)
                continue;
            Execute(connection, "DELETE FROM workouts WHERE path = $path", ("$path", file));
            if (Index(file) is not { } entry)
                continue;
            Execute(connection,
                "INSERT INTO workouts (path, size, modified, hash, started, route, sport, seconds, metres, speed, power, heart_rate) " +
                "VALUES ($path, $size, $modified, $hash, $started, $route, $sport, $seconds, $metres, $speed, $power, $heart)",
                ("$path", file), ("$size", stamp.Size), ("$modified", stamp.Modified), ("$hash", entry.Hash),
                ("$started", entry.Entry.StartUtc.ToString("O", CultureInfo.InvariantCulture)), ("$route", entry.Entry.Route),
                ("$sport", (int)entry.Entry.Sport), ("$seconds", entry.Entry.Seconds), ("$metres", entry.Entry.Metres),
                ("$speed", entry.Entry.AverageSpeedKmh), ("$power", entry.Entry.AveragePower), ("$heart", entry.Entry.AverageHeartRate));
        }
        transaction.Commit();

        var entries = new List<HistoryEntry>();
        var seen = new HashSet<string>();
        // A run kept by the host is the same as the run.bin it copied: the kept copy is listed.
        using var list = Command(connection,
            "SELECT path, hash, started, route, sport, seconds, metres, speed, power, heart_rate FROM workouts " +
            "ORDER BY started DESC, (path LIKE '%/run.bin') ASC, path ASC");
        using var rows = list.ExecuteReader();
        while (rows.Read())
        {
            if (!seen.Add(rows.GetString(1)))
                continue;
            entries.Add(new HistoryEntry(
                rows.GetString(0),
                DateTime.Parse(rows.GetString(2), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                rows.IsDBNull(3) ? null : rows.GetString(3),
                (RunSport)rows.GetInt32(4),
                rows.GetDouble(5),
                rows.GetDouble(6),
                rows.GetDouble(7),
                rows.IsDBNull(8) ? null : rows.GetDouble(8),
                rows.IsDBNull(9) ? null : rows.GetDouble(9)));
        }
        return entries;
    }

    private static void Prepare(SqliteConnection connection)
    {
        using (var check = Command(connection, "PRAGMA quick_check"))
            if (check.ExecuteScalar() as string != "ok")
                throw new InvalidDataException("the index failed its integrity check");
        using (var version = Command(connection, "PRAGMA user_version"))
        {
            var layout = Convert.ToInt32(version.ExecuteScalar(), CultureInfo.InvariantCulture);
            var tables = Convert.ToInt32(Scalar(connection, "SELECT count(*) FROM sqlite_master"), CultureInfo.InvariantCulture);
            if (layout == Layout)
                return;
            if (tables > 0)
                throw new InvalidDataException($"the index has layout {layout}, not {Layout}");
        }
        Execute(connection,
            "CREATE TABLE workouts (path TEXT PRIMARY KEY, size INTEGER NOT NULL, modified INTEGER NOT NULL, hash TEXT NOT NULL, " +
            "started TEXT NOT NULL, route TEXT, sport INTEGER NOT NULL, seconds REAL NOT NULL, metres REAL NOT NULL, speed REAL NOT NULL, " +
            "power REAL, heart_rate REAL)");
        Execute(connection, $"PRAGMA user_version = {Layout}");
    }

    // The run files: the player's own run and recovered runs, and what the simulator kept.
    private List<string> RunFiles()
    {
        var files = new List<string>();
        if (!Directory.Exists(dataDirectory))
            return files;
        var own = Path.Combine(dataDirectory, "run.bin");
        if (File.Exists(own))
            files.Add(own);
        files.AddRange(Directory.EnumerateFiles(dataDirectory, "run-recovered-*.bin"));
        var kept = KeptRunExtras.Folder(dataDirectory);
        if (Directory.Exists(kept))
            files.AddRange(Directory.EnumerateFiles(kept, "run-*.bin", SearchOption.AllDirectories));
        return files;
    }

    // What tells that a run file (or its details) changed since it was indexed.
    private static (long Size, long Modified) Stamp(string runFile)
    {
        var run = new FileInfo(runFile);
        var details = new FileInfo(RunDetails.PathFor(runFile));
        var modified = details.Exists ? Math.Max(run.LastWriteTimeUtc.Ticks, details.LastWriteTimeUtc.Ticks) : run.LastWriteTimeUtc.Ticks;
        return (run.Length + (details.Exists ? details.Length : 0), modified);
    }

    private (HistoryEntry Entry, string Hash)? Index(string runFile)
    {
        var track = WorkoutExport.Load(runFile, out var problem);
        if (track is null)
        {
            Log.Warning($"[History] {runFile} is left out: {problem}.");
            return null;
        }
        var total = track.Total;
        var entry = new HistoryEntry(runFile, track.StartUtc, track.RouteName ?? KeptRoute(runFile), track.Sport,
            total.Seconds, total.Metres, total.AverageSpeedKmh, total.AveragePower, total.AverageHeartRate);
        return (entry, Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(runFile))));
    }

    // A run the simulator kept on a library route lies in that route's folder.
    private string? KeptRoute(string runFile)
    {
        var routes = Path.Combine(KeptRunExtras.Folder(dataDirectory), "routes");
        var folder = Path.GetDirectoryName(runFile)!;
        return Path.GetDirectoryName(folder) == routes && !Path.GetFileName(folder).StartsWith("file-", StringComparison.Ordinal) ? Path.GetFileName(folder) : null;
    }

    private static SqliteCommand Command(SqliteConnection connection, string sql)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        return command;
    }

    private static object? Scalar(SqliteConnection connection, string sql)
    {
        using var command = Command(connection, sql);
        return command.ExecuteScalar();
    }

    private static void Execute(SqliteConnection connection, string sql, params (string Name, object? Value)[] parameters)
    {
        using var command = Command(connection, sql);
        foreach (var (name, value) in parameters)
            command.Parameters.AddWithValue(name, value ?? DBNull.Value);
        command.ExecuteNonQuery();
    }
}
