using System.Globalization;
using Ostrel.Export;
using Trailcast.Host;
using Trailcast.Platform.Files;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Video;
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
/// is complete. Beside each run file go its details (<see cref="RunDetails"/>: the console's heart
/// rate, cadence, power, grade and calories, the start and the intervals), and at the end of a run
/// worth reporting a FIT activity file ("run.fit") and, with the launch extra "exports_tcx", a TCX
/// file ("run.tcx").
///
/// The run file, the checkpoint and their details go through one writer thread (<see cref="LatestFileWriter"/>), so no frame waits on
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

    /// <summary>The FIT activity file's name in the data folder.</summary>
    public const string FitName = "run.fit";

    /// <summary>The TCX activity file's name in the data folder.</summary>
    public const string TcxName = "run.tcx";

    // Design-time reference: the speed source of the screen.
    public ISpeedSource? speedController;

    // Design-time reference: the player view, whose route's name goes into the run's details.
    public VideoPlayerView? videoPlayer;

    // Design-time reference: the console link, whose heart rate, cadence, power, grade, calories and
    // intervals go into the run's details; without it the details say none of them.
    public KinetConnection? kinetConnection;

    private GhostRecording? _recording;
    private RunDetails? _details;
    private int _completedIntervals;
    private bool _exportsTcx;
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

    /// <summary>The console's values beside the recording, one for each of its samples (null before the first frame).</summary>
    public RunDetails? Details => _details;

    /// <summary>True once the recording has ended before the teardown (the workout ended on its end screen).</summary>
    public bool RecordingStopped { get; private set; }

    /// <summary>True once the FIT activity file has been written at the end.</summary>
    public bool ActivityFileWritten { get; private set; }

    /// <summary>Waits until the writes asked for so far are made (a test reads the files after it); false when the timeout passed first.</summary>
    public bool WaitForWrites(TimeSpan timeout) => _writer?.WaitIdle(timeout) ?? true;

    /// <summary>When first active: a new recording, the checkpoint of a run that never finished kept, and any old run file removed.</summary>
    protected override void OnStart()
    {
        _recording = new GhostRecording(1f);
        _writer = new LatestFileWriter(WriterThreadName, Application.WriteAllBytes, ReportFailedWrite);
        var riding = false;
        try
        {
            using var intent = LaunchIntentReader.Open();
            riding = intent.GetIntExtra("work_type", 1) == 2;
            _exportsTcx = intent.GetBooleanExtra("exports_tcx", false);
        }
        catch (JavaException exception)
        {
            Log.Warning("[RunRecorder] The launch intent cannot be read; the run is kept as one on foot, without TCX: " + exception.Message);
        }
        _details = new RunDetails(DateTime.UtcNow, riding ? RunSport.IndoorCycling : RunSport.TreadmillRunning);
        _completedIntervals = kinetConnection?.NumberOfCompletedIntervals ?? 0;
        AddDetails();
        _runDataPath = RunFilePath;
        _checkpointPath = Application.PersistentDataPath + "/" + CheckpointName;
        RecoverUnfinishedRun(_checkpointPath);
        try
        {
            // The last run's files go with it: none of them describes the run that starts.
            foreach (var old in new[] { _runDataPath, RunDetails.PathFor(_runDataPath), FitPath, TcxPath })
                if (Application.FileExists(old))
                    Application.DeleteFile(old);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[RunRecorder] The old run file {_runDataPath} could not be removed: {exception.Message}");
        }
    }

    /// <summary>Every frame, also while paused, until finished: integrates the speed into the distance and records; every 10 s a checkpoint.</summary>
    protected override void OnUpdate()
    {
        if (_finished || RecordingStopped)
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
        AddDetails();
        if (_details!.RouteName is null && videoPlayer?.Info?.name is { Length: > 0 } routeName)
            _details.RouteName = routeName;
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
    /// Ends the recording, once: writes the run file and its details, whether or not it holds a run
    /// worth reporting, then the activity files of a run that is, then removes the checkpoint. When the run file cannot be written, or is not written within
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
        if (HasData)
            WriteActivityFiles();
        try
        {
            foreach (var done in new[] { _checkpointPath, CheckpointDetailsPath(_checkpointPath) })
                if (Application.FileExists(done))
                    Application.DeleteFile(done);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[RunRecorder] The checkpoint {_checkpointPath} could not be removed: {exception.Message}");
        }
        return true;
    }

    /// <summary>Ends the recording where it is: the workout has ended, and the seconds until the teardown do not belong to it.</summary>
    public void StopRecording() => RecordingStopped = true;

    private string FitPath => Application.PersistentDataPath + "/" + FitName;

    private string TcxPath => Application.PersistentDataPath + "/" + TcxName;

    // The checkpoint's details: its own name, so that a crash never mixes them with the last run's.
    private static string CheckpointDetailsPath(string checkpoint) => checkpoint + RunDetails.Extension;

    // One detail for each new sample of the recording, with the console's values of this frame; a
    // new interval since the last frame starts a lap at the first of them.
    private void AddDetails()
    {
        var intervals = kinetConnection?.NumberOfCompletedIntervals ?? 0;
        if (intervals != _completedIntervals)
        {
            _completedIntervals = intervals;
            _details!.StartLap();
        }
        while (_details!.Count < _recording!.Samples.Count)
            _details.Add(CurrentDetail());
    }

    private RunDetailSample CurrentDetail()
    {
        if (kinetConnection is not { } console)
            return new RunDetailSample(RunDetailSample.NoHeartRate, RunDetailSample.NoCadence, RunDetailSample.NoPower, RunDetailSample.NoGrade, 0);
        var riding = _details!.Sport == RunSport.IndoorCycling;
        return new RunDetailSample(
            (byte)Math.Clamp(console.HeartRate, 0, 254),
            riding ? Clamped(console.RPM, 0, RunDetailSample.NoCadence - 1, RunDetailSample.NoCadence) : RunDetailSample.NoCadence,
            riding ? Clamped(console.PowerInWatts, 0, RunDetailSample.NoPower - 1, RunDetailSample.NoPower) : RunDetailSample.NoPower,
            Clamped(console.Incline * 100, -30000, 30000, RunDetailSample.NoGrade),
            Clamped(console.TotalCalories, 0, ushort.MaxValue, (ushort)0));
    }

    // A console value that is not a number is "none"; one past the field's range is held at its end.
    private static T Clamped<T>(double value, double low, double high, T none) where T : struct, System.Numerics.INumber<T> =>
        double.IsFinite(value) ? T.CreateTruncating(Math.Round(Math.Clamp(value, low, high))) : none;

    private void WriteActivityFiles()
    {
        try
        {
            var track = new WorkoutTrack(_recording!, _details, _details!.StartUtc);
            WorkoutExport.WriteFit(track, FitPath);
            ActivityFileWritten = true;
            if (_exportsTcx)
                WorkoutExport.WriteTcx(track, TcxPath);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[RunRecorder] The workout could not be exported beside {_runDataPath}: {exception.Message}");
        }
    }

    // The recording's bytes, and its details' beside them, go through one reused buffer; the writer
    // copies them when asked.
    private void Submit(string path)
    {
        var length = _recording!.BinaryLength;
        GrowBuffer(length);
        _recording.WriteBinaryData(_fileBuffer);
        _writer!.Submit(path, _fileBuffer.AsSpan(0, length));
        var detailsLength = _details!.BinaryLength;
        GrowBuffer(detailsLength);
        _details.WriteBinaryData(_fileBuffer);
        _writer.Submit(path == _checkpointPath ? CheckpointDetailsPath(path) : RunDetails.PathFor(path), _fileBuffer.AsSpan(0, detailsLength));
    }

    private void GrowBuffer(int length)
    {
        if (_fileBuffer.Length < length)
            _fileBuffer = new byte[Math.Max(length, 2 * _fileBuffer.Length)];
    }

    // Writer thread.
    private void ReportFailedWrite(string path, Exception exception)
    {
        var what = path == _runDataPath ? "run file" : path == _checkpointPath ? "checkpoint" : "run's details";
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
        for (var copy = 2; Application.PathExists(recovered) || Application.PathExists(RunDetails.PathFor(recovered)); copy++)
            recovered = stem + "-" + copy.ToString(CultureInfo.InvariantCulture) + ".bin";
        try
        {
            Application.MoveFile(checkpoint, recovered);
            if (Application.FileExists(CheckpointDetailsPath(checkpoint)))
                Application.MoveFile(CheckpointDetailsPath(checkpoint), RunDetails.PathFor(recovered));
            Log.Warning($"[RunRecorder] The last run did not finish; its recording up to {written:yyyy-MM-dd HH:mm:ss} UTC is kept as {recovered}.");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"[RunRecorder] The checkpoint of the last run, {checkpoint}, could not be kept as {recovered}: {exception.Message}");
        }
    }
}
