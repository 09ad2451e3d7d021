using System.Globalization;
using Trailcast.Platform.Files;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Workout;

namespace Ostrel;

/// <summary>
/// Records the exerciser's progress into a <see cref="GhostRecording"/> on a 1 s grid from its first
/// frame, and writes the run file at the persistent data folder's "/run.bin" when destroyed. The old
/// file is deleted when recording starts. So that a crash or a kill loses at most the last
/// <see cref="CheckpointSeconds"/>, the recording so far is also written every that many seconds to
/// a checkpoint beside the run file, which a normal end removes; a start that finds a checkpoint
/// keeps it as a recovered run file first. Every write replaces its file only once the new content
/// is complete.
///
/// The writes go through one writer thread (<see cref="LatestFileWriter"/>), so no frame waits on
/// the disk: a checkpoint asked for while the last one is still being written takes its place
/// (the newest state wins), and the teardown waits for the run file at most
/// <see cref="FinalWriteSeconds"/>. The recording's clock is real time between frames, not the
/// frame time the engine caps at a third of a second, so a run keeps a sample for every second
/// whatever the disk or the renderer held up. Main thread only, but for the writer.
/// </summary>
public sealed class RunRecorder : Component, IRunRecorder
{
    /// <summary>The most recording time a crash or a kill can lose.</summary>
    public const float CheckpointSeconds = 10;

    /// <summary>The checkpoint's name in the data folder.</summary>
    public const string CheckpointName = "run.checkpoint";

    /// <summary>How long the teardown waits for the run file to be written: a disk that answers later does not hold the quit for ever.</summary>
    public const double FinalWriteSeconds = 30;

    /// <summary>The writer thread's name.</summary>
    public const string WriterThreadName = "Run file writer";

    // The run file stores speeds up to 255 km/h; a speed source that reports a NaN, a negative or a
    // higher speed adds nothing and cannot make the distance go backwards or stop the recording.
    private const float MaxRecordedSpeed = 255;

    // Design-time reference: the speed source of the screen.
    public ISpeedSource? speedController;

    private GhostRecording? recording;
    private string? runDataPath;
    private string? checkpointPath;
    private float time;
    private float distance;
    private float sinceCheckpoint;
    private LatestFileWriter? writer;
    // The bytes of the last file written, reused: a checkpoint every 10 s of a long run allocates no new copy of it.
    private byte[] fileBuffer = [];

    /// <summary>True when there is a run worth reporting: at least one sample, over 100 m and over 10 s.</summary>
    public bool HasData => recording is { Samples.Count: > 0 } && distance > 100 && time > 10;

    /// <summary>True once the run file has been written at teardown.</summary>
    public bool RunFileWritten { get; private set; }

    /// <summary>Seconds since the recorder's first frame: the run file's clock.</summary>
    public float ElapsedSeconds => time;

    /// <summary>Metres covered since the recorder's first frame.</summary>
    public float DistanceMetres => distance;

    /// <summary>The recording so far (null before the first frame).</summary>
    public GhostRecording? Recording => recording;

    /// <summary>Waits until the writes asked for so far are made (a test reads the files after it); false when the timeout passed first.</summary>
    public bool WaitForWrites(TimeSpan timeout) => writer?.WaitIdle(timeout) ?? true;

    /// <summary>When first active: a new recording, the checkpoint of a run that never finished kept, and any old run file removed.</summary>
    protected override void OnStart()
    {
        recording = new GhostRecording(1f);
        writer = new LatestFileWriter(WriterThreadName, Application.WriteAllBytes, ReportFailedWrite);
        runDataPath = Application.PersistentDataPath + "/run.bin";
        checkpointPath = Application.PersistentDataPath + "/" + CheckpointName;
        RecoverUnfinishedRun(checkpointPath);
        try
        {
            if (Application.FileExists(runDataPath))
                Application.DeleteFile(runDataPath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[RunRecorder] The old run file {runDataPath} could not be removed: {exception.Message}");
        }
    }

    /// <summary>Every frame, also while paused: integrates the speed into the distance and records; every 10 s a checkpoint.</summary>
    protected override void OnUpdate()
    {
        var speed = (float)(speedController?.SpeedInKMPH ?? 0);
        if (!(speed > 0))
            speed = 0;
        else if (speed > MaxRecordedSpeed)
            speed = MaxRecordedSpeed;
        var passed = (float)Time.RealDeltaTime;
        time += passed;
        distance += speed / 3.6f * passed;
        recording!.Record(passed, distance, speed);
        sinceCheckpoint += passed;
        if (sinceCheckpoint >= CheckpointSeconds)
        {
            sinceCheckpoint = 0;
            Submit(checkpointPath!);
        }
    }

    /// <summary>
    /// When destroyed: writes the run file, whether or not it holds a run worth reporting, then
    /// removes the checkpoint. When the run file cannot be written, or is not written within
    /// <see cref="FinalWriteSeconds"/>, the log says why, the host is not told of it
    /// (<see cref="RunFileWritten"/> stays false) and the whole run goes to the checkpoint, for the
    /// next start to recover.
    /// </summary>
    protected override void OnDestroy()
    {
        if (recording is null || runDataPath is null || checkpointPath is null || writer is null)
            return;
        using var finalWriter = writer;
        Submit(runDataPath);
        var timeout = TimeSpan.FromSeconds(FinalWriteSeconds);
        if (!writer.WaitIdle(timeout))
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"[RunRecorder] The run file is not written to {runDataPath} after {FinalWriteSeconds} s: the disk does not answer."));
        RunFileWritten = writer.Written(runDataPath);
        if (!RunFileWritten)
        {
            Submit(checkpointPath);
            writer.WaitIdle(timeout);
            return;
        }
        try
        {
            if (Application.FileExists(checkpointPath))
                Application.DeleteFile(checkpointPath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[RunRecorder] The checkpoint {checkpointPath} could not be removed: {exception.Message}");
        }
    }

    // The recording's bytes go through one reused buffer; the writer copies them when asked.
    private void Submit(string path)
    {
        var length = recording!.BinaryLength;
        if (fileBuffer.Length < length)
            fileBuffer = new byte[Math.Max(length, 2 * fileBuffer.Length)];
        recording.WriteBinaryData(fileBuffer);
        writer!.Submit(path, fileBuffer.AsSpan(0, length));
    }

    // Writer thread.
    private void ReportFailedWrite(string path, Exception exception)
    {
        var what = path == runDataPath ? "run file" : "checkpoint";
        Log.Error($"[RunRecorder] The {what} could not be written to {path}: {exception.Message}");
    }

    // A checkpoint at start belongs to a run whose process ended without its teardown. It is kept
    // under a name with the time it was last written, beside the run file.
    private void RecoverUnfinishedRun(string checkpoint)
    {
        if (!File.Exists(checkpoint))
            return;
        var written = File.GetLastWriteTimeUtc(checkpoint);
        var stem = Application.PersistentDataPath + "/run-recovered-" + written.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var recovered = stem + ".bin";
        for (var copy = 2; File.Exists(recovered) || Directory.Exists(recovered); copy++)
            recovered = stem + "-" + copy.ToString(CultureInfo.InvariantCulture) + ".bin";
        try
        {
            File.Move(checkpoint, recovered);
            Log.Warning($"[RunRecorder] The last run did not finish; its recording up to {written:yyyy-MM-dd HH:mm:ss} UTC is kept as {recovered}.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[RunRecorder] The checkpoint of the last run, {checkpoint}, could not be kept as {recovered}: {exception.Message}");
        }
    }
}
