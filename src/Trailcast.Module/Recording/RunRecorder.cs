using System.Globalization;
using Trailcast.Platform.Files;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Workout;

namespace Ostrel;

/// <summary>
/// Records the exerciser's progress into a <see cref="GhostRecording"/> on a 1 s grid from its first
/// frame, and writes the run file at the persistent data folder's "/run.bin" when finished: by the
/// console link's teardown, which reports the file, or by its own, whichever comes first. The old
/// file is deleted when recording starts. So that a crash or a kill loses at most the last
/// <see cref="CheckpointSeconds"/>, the recording so far is also written every that many seconds to
/// a checkpoint beside the run file, which a normal end removes; a start that finds a checkpoint
/// keeps it as a recovered run file first. Every write replaces its file only once the new content
/// is complete.
///
/// The writes go through one writer thread (<see cref="LatestFileWriter"/>), so no frame waits on
/// the disk: a checkpoint asked for while the last one is still being written takes its place
/// (the newest state wins), and finishing waits for the run file at most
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

    /// <summary>The run file's name in the data folder.</summary>
    public const string RunFileName = "run.bin";

    /// <summary>How long finishing waits for the run file to be written: a disk that answers later does not hold the quit for ever.</summary>
    public const double FinalWriteSeconds = 30;

    /// <summary>The writer thread's name.</summary>
    public const string WriterThreadName = "Run file writer";

    // The run file stores speeds up to 255 km/h; a speed source that reports a NaN, a negative or a
    // higher speed adds nothing and cannot make the distance go backwards or stop the recording.
    private const float MaxRecordedSpeed = 255;

    // Design-time reference: the speed source of the screen.
    public ISpeedSource? speedController;

    private GhostRecording? _recording;
    private string? _runDataPath;
    private string? _checkpointPath;
    private bool _finished;
    private float _time;
    private float _distance;
    private float _sinceCheckpoint;
    private LatestFileWriter? _writer;
    // The bytes of the last file written, reused: a checkpoint every 10 s of a long run allocates no new copy of it.
    private byte[] _fileBuffer = [];

    /// <summary>True when there is a run worth reporting: at least one sample, over 100 m and over 10 s.</summary>
    public bool HasData => _recording is { Samples.Count: > 0 } && _distance > 100 && _time > 10;

    /// <summary>True once the run file has been written at the end.</summary>
    public bool RunFileWritten { get; private set; }

    /// <summary>Where the run file is written: the persistent data folder's "/run.bin".</summary>
    public string RunFilePath => Application.PersistentDataPath + "/" + RunFileName;

    /// <summary>Seconds since the recorder's first frame: the run file's clock.</summary>
    public float ElapsedSeconds => _time;

    /// <summary>Metres covered since the recorder's first frame.</summary>
    public float DistanceMetres => _distance;

    /// <summary>The recording so far (null before the first frame).</summary>
    public GhostRecording? Recording => _recording;

    /// <summary>Waits until the writes asked for so far are made (a test reads the files after it); false when the timeout passed first.</summary>
    public bool WaitForWrites(TimeSpan timeout) => _writer?.WaitIdle(timeout) ?? true;

    /// <summary>When first active: a new recording, the checkpoint of a run that never finished kept, and any old run file removed.</summary>
    protected override void OnStart()
    {
        _recording = new GhostRecording(1f);
        _writer = new LatestFileWriter(WriterThreadName, Application.WriteAllBytes, ReportFailedWrite);
        _runDataPath = RunFilePath;
        _checkpointPath = Application.PersistentDataPath + "/" + CheckpointName;
        RecoverUnfinishedRun(_checkpointPath);
        try
        {
            if (Application.FileExists(_runDataPath))
                Application.DeleteFile(_runDataPath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[RunRecorder] The old run file {_runDataPath} could not be removed: {exception.Message}");
        }
    }

    /// <summary>Every frame, also while paused, until finished: integrates the speed into the distance and records; every 10 s a checkpoint.</summary>
    protected override void OnUpdate()
    {
        if (_finished)
            return;
        var speed = (float)(speedController?.SpeedInKMPH ?? 0);
        if (!(speed > 0))
            speed = 0;
        else if (speed > MaxRecordedSpeed)
            speed = MaxRecordedSpeed;
        var passed = (float)Time.RealDeltaTime;
        _time += passed;
        _distance += speed / 3.6f * passed;
        _recording!.Record(passed, _distance, speed);
        _sinceCheckpoint += passed;
        if (_sinceCheckpoint >= CheckpointSeconds)
        {
            _sinceCheckpoint = 0;
            Submit(_checkpointPath!);
        }
    }

    /// <summary>When destroyed: finishes, unless the console link's teardown already has.</summary>
    protected override void OnDestroy() => Finish();

    /// <summary>
    /// Ends the recording, once: writes the run file, whether or not it holds a run worth reporting,
    /// then removes the checkpoint. When the run file cannot be written, or is not written within
    /// <see cref="FinalWriteSeconds"/>, the log says why, the host is not told of it (false, and
    /// <see cref="RunFileWritten"/> stays false) and the whole run goes to the checkpoint, for the
    /// next start to recover. A later call answers as the first did.
    /// </summary>
    public bool Finish()
    {
        if (_finished)
            return RunFileWritten;
        _finished = true;
        if (_recording is null || _runDataPath is null || _checkpointPath is null || _writer is null)
            return false;
        using var finalWriter = _writer;
        Submit(_runDataPath);
        var timeout = TimeSpan.FromSeconds(FinalWriteSeconds);
        if (!_writer.WaitIdle(timeout))
            Log.Error(string.Create(CultureInfo.InvariantCulture, $"[RunRecorder] The run file is not written to {_runDataPath} after {FinalWriteSeconds} s: the disk does not answer."));
        RunFileWritten = _writer.Written(_runDataPath);
        if (!RunFileWritten)
        {
            Submit(_checkpointPath);
            _writer.WaitIdle(timeout);
            return false;
        }
        try
        {
            if (Application.FileExists(_checkpointPath))
                Application.DeleteFile(_checkpointPath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[RunRecorder] The checkpoint {_checkpointPath} could not be removed: {exception.Message}");
        }
        return true;
    }

    // The recording's bytes go through one reused buffer; the writer copies them when asked.
    private void Submit(string path)
    {
        var length = _recording!.BinaryLength;
        if (_fileBuffer.Length < length)
            _fileBuffer = new byte[Math.Max(length, 2 * _fileBuffer.Length)];
        _recording.WriteBinaryData(_fileBuffer);
        _writer!.Submit(path, _fileBuffer.AsSpan(0, length));
    }

    // Writer thread.
    private void ReportFailedWrite(string path, Exception exception)
    {
        var what = path == _runDataPath ? "run file" : "checkpoint";
        Log.Error($"[RunRecorder] The {what} could not be written to {path}: {exception.Message}");
    }

    // A checkpoint at start belongs to a run whose process ended without its teardown. It is kept
    // under a name with the time it was last written, beside the run file.
    private void RecoverUnfinishedRun(string checkpoint)
    {
        if (!Application.FileExists(checkpoint))
            return;
        var written = Application.LastWriteTimeUtc(checkpoint);
        var stem = Application.PersistentDataPath + "/run-recovered-" + written.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var recovered = stem + ".bin";
        for (var copy = 2; Application.PathExists(recovered); copy++)
            recovered = stem + "-" + copy.ToString(CultureInfo.InvariantCulture) + ".bin";
        try
        {
            Application.MoveFile(checkpoint, recovered);
            Log.Warning($"[RunRecorder] The last run did not finish; its recording up to {written:yyyy-MM-dd HH:mm:ss} UTC is kept as {recovered}.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[RunRecorder] The checkpoint of the last run, {checkpoint}, could not be kept as {recovered}: {exception.Message}");
        }
    }
}
