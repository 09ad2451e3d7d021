using System.Globalization;
using Trailcast.Host;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;

namespace Ostrel;

/// <summary>
/// Races an earlier run: the run file the host kept ("ghost_run_path") is read on a worker when
/// the pacer starts (the path is the host's: it may name anything, and no frame waits on the disk),
/// and from the frame the read ends, every frame the earlier run's distance at the same elapsed time is set against this
/// run's. Both runs are timed by their recorder, from the player's start, so the run file's clock
/// is this run's clock. A missing or broken file gives one log line and no ghost. Main thread only.
/// </summary>
public sealed class GhostPacer : Component
{
    // Design-time reference: this run's recorder, updated before the pacer in every frame.
    public RunRecorder? runRecorder;

    private GhostRecording? _ghost;
    private Task<(GhostRecording? Run, string Problem)>? _reading;
    private string _readingPath = "";
    private float _ghostEndTime;
    private float _ghostEndMetres;

    /// <summary>Whether an earlier run is being raced.</summary>
    public bool HasGhost => _ghost is not null;

    /// <summary>The earlier run's distance at this run's elapsed time, in metres; its last distance once it has ended.</summary>
    public float GhostMetres { get; private set; }

    /// <summary>This run's distance minus the earlier run's: positive when ahead.</summary>
    public float GapMetres { get; private set; }

    /// <summary>
    /// How much earlier this run reached its distance than the earlier run did, in seconds: positive
    /// when ahead; NaN when the earlier run never got this far.
    /// </summary>
    public float GapSeconds { get; private set; } = float.NaN;

    /// <summary>Whether the earlier run has ended at this run's elapsed time.</summary>
    public bool GhostFinished { get; private set; }

    /// <summary>The earlier run's whole distance in metres.</summary>
    public float GhostTotalMetres => _ghostEndMetres;

    /// <summary>The read of the earlier run while it is under way, null otherwise (a test waits on it).</summary>
    public Task? PendingRead => _reading;

    /// <summary>When first active: starts reading the earlier run named by the launch, if any, on a worker.</summary>
    protected override void OnStart()
    {
        string? path;
        using (var intent = LaunchIntentReader.Open())
            path = intent.GetStringExtra("ghost_run_path");
        if (string.IsNullOrEmpty(path))
            return;
        _readingPath = path;
        _reading = Task.Run(() => (GhostRunFile.TryRead(path, out var problem), problem));
    }

    /// <summary>Every frame: the earlier run once its read has ended, then both runs' positions at this run's elapsed time.</summary>
    protected override void OnUpdate()
    {
        if (_reading is { IsCompleted: true } reading)
        {
            _reading = null;
            var (run, problem) = reading.Result;
            Take(run, problem, _readingPath);
        }
        if (_ghost is null || runRecorder is null)
            return;
        var time = runRecorder.ElapsedSeconds;
        var metres = runRecorder.DistanceMetres;
        GhostFinished = time >= _ghostEndTime;
        GhostMetres = DistanceAt(_ghost, time);
        GapMetres = metres - GhostMetres;
        GapSeconds = TimeAt(_ghost, metres) is var reached && float.IsNaN(reached) ? float.NaN : reached - time;
    }

    /// <summary>Reads the earlier run from a run file now, on the caller's thread; a file that cannot be used leaves no ghost and one log line.</summary>
    public void Race(string path) => Take(GhostRunFile.TryRead(path, out var problem), problem, path);

    private void Take(GhostRecording? run, string problem, string path)
    {
        _ghost = run;
        if (_ghost is null)
        {
            Log.Warning("[GhostPacer] No run to race: " + problem + ".");
            return;
        }
        var samples = _ghost.Samples;
        _ghostEndTime = samples[^1].time;
        _ghostEndMetres = samples[^1].distance;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "[GhostPacer] Racing the run in '{0}': {1:0} m in {2:0} s.", path, _ghostEndMetres, _ghostEndTime));
    }

    /// <summary>A run's distance at a time: linear between its samples, its last distance past its end.</summary>
    public static float DistanceAt(GhostRecording run, float time)
    {
        var samples = run.Samples;
        var interval = run.TimeInterval;
        if (!(time > 0) || interval <= 0)
            return samples.Count > 0 ? samples[0].distance : 0;
        var index = (int)MathF.Min(time / interval, samples.Count - 1);
        if (index >= samples.Count - 1)
            return samples[^1].distance;
        var a = samples[index];
        var b = samples[index + 1];
        return a.distance + (b.distance - a.distance) * (time - a.time) / interval;
    }

    /// <summary>When a run first reached a distance: linear between its samples; NaN when it never did.</summary>
    public static float TimeAt(GhostRecording run, float metres)
    {
        var samples = run.Samples;
        if (samples.Count == 0 || metres > samples[^1].distance)
            return float.NaN;
        if (metres <= samples[0].distance)
            return samples[0].time;
        // Distances never fall in a run, so the first sample at or past the distance is found by halving.
        int low = 1, high = samples.Count - 1;
        while (low < high)
        {
            var middle = (low + high) / 2;
            if (samples[middle].distance >= metres)
                high = middle;
            else
                low = middle + 1;
        }
        var a = samples[low - 1];
        var b = samples[low];
        var span = b.distance - a.distance;
        return span > 0 ? a.time + (b.time - a.time) * (metres - a.distance) / span : b.time;
    }
}
