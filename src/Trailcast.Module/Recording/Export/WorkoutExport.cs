using Trailcast.Platform.Logging;

namespace Ostrel.Export;

/// <summary>
/// Turns a kept run file (a finished one, a checkpoint kept after a crash) into FIT and TCX files.
/// Its details come from the side file beside it when there is one; without it the export has
/// time, distance and speed, and starts at the run file's last write less the run's length.
/// </summary>
public static class WorkoutExport
{
    /// <summary>
    /// The run file at `runFilePath` as a workout, or null with the reason in `problem`; `positionsOf`
    /// gives the positions of the route its details name, when they are known.
    /// </summary>
    public static WorkoutTrack? Load(string runFilePath, out string problem, Func<string, RoutePositions?>? positionsOf = null)
    {
        var recording = GhostRunFile.TryRead(runFilePath, out problem);
        if (recording is null)
            return null;
        RunDetails? details = null;
        var detailsPath = RunDetails.PathFor(runFilePath);
        if (File.Exists(detailsPath))
        {
            details = RunDetails.TryParse(File.ReadAllBytes(detailsPath), out var detailsProblem);
            if (details is null)
                Log.Warning($"[WorkoutExport] The details beside the run file, {detailsPath}, are left out: {detailsProblem}.");
        }
        var fallbackStart = File.GetLastWriteTimeUtc(runFilePath).AddSeconds(-recording.TotalTime);
        return new WorkoutTrack(recording, details, fallbackStart)
        {
            Positions = details?.RouteName is { } route && positionsOf is not null ? positionsOf(route) : null,
        };
    }

    /// <summary>Writes the FIT file, replacing one there only once the new one is complete.</summary>
    public static void WriteFit(WorkoutTrack track, string path) => WriteReplacing(path, FitActivityEncoder.Encode(track));

    /// <summary>Writes the TCX file, replacing one there only once the new one is complete.</summary>
    public static void WriteTcx(WorkoutTrack track, string path) => WriteReplacing(path, TcxWriter.Encode(track));

    private static void WriteReplacing(string path, byte[] bytes)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
        var temporary = Path.Combine(folder, "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".part");
        try
        {
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                stream.Write(bytes);
            File.Move(temporary, path, overwrite: true);
        }
        finally
        {
            if (File.Exists(temporary))
                File.Delete(temporary);
        }
    }
}
