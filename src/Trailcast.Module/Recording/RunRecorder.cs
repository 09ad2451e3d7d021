using System.Globalization;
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
/// is complete. Main thread only.
/// </summary>
public sealed class RunRecorder : Component, IRunRecorder
{
    /// <summary>The most recording time a crash or a kill can lose.</summary>
    public const float CheckpointSeconds = 10;

    /// <summary>The checkpoint's name in the data folder.</summary>
    public const string CheckpointName = "run.checkpoint";

    /// <summary>The run file's name in the data folder.</summary>
    public const string RunFileName = "run.bin";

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

    /// <summary>When first active: a new recording, the checkpoint of a run that never finished kept, and any old run file removed.</summary>
    protected override void OnStart()
    {
        _recording = new GhostRecording(1f);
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
        var passed = Time.DeltaTime;
        _time += passed;
        _distance += speed / 3.6f * passed;
        _recording!.Record(passed, _distance, speed);
        _sinceCheckpoint += passed;
        if (_sinceCheckpoint >= CheckpointSeconds)
        {
            _sinceCheckpoint = 0;
            TryWrite(_checkpointPath!, "checkpoint");
        }
    }

    /// <summary>When destroyed: finishes, unless the console link's teardown already has.</summary>
    protected override void OnDestroy() => Finish();

    /// <summary>
    /// Ends the recording, once: writes the run file, whether or not it holds a run worth reporting,
    /// then removes the checkpoint. When the run file cannot be written the log says why, the host is
    /// not told of it (false, and <see cref="RunFileWritten"/> stays false) and the whole run goes to
    /// the checkpoint, for the next start to recover. A later call answers as the first did.
    /// </summary>
    public bool Finish()
    {
        if (_finished)
            return RunFileWritten;
        _finished = true;
        if (_recording is null || _runDataPath is null || _checkpointPath is null)
            return false;
        RunFileWritten = TryWrite(_runDataPath, "run file");
        if (!RunFileWritten)
        {
            TryWrite(_checkpointPath, "checkpoint");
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

    private bool TryWrite(string path, string what)
    {
        try
        {
            var length = _recording!.BinaryLength;
            if (_fileBuffer.Length < length)
                _fileBuffer = new byte[Math.Max(length, 2 * _fileBuffer.Length)];
            _recording.WriteBinaryData(_fileBuffer);
            Application.WriteAllBytes(path, _fileBuffer.AsSpan(0, length));
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[RunRecorder] The {what} could not be written to {path}: {exception.Message}");
            return false;
        }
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
