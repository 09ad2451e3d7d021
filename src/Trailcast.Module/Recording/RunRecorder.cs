using Trailcast.Platform.Scene;
using Trailcast.Workout;

namespace Ostrel;

/// <summary>
/// Records the exerciser's progress into a <see cref="GhostRecording"/> on a 1 s grid from its first
/// frame, and writes the run file at the persistent data folder's "/run.bin" when destroyed. The old
/// file is deleted when recording starts. Main thread only.
/// </summary>
public sealed class RunRecorder : Component, IRunRecorder
{
    // Design-time reference: the speed source of the screen.
    public ISpeedSource? speedController;

    private GhostRecording? recording;
    private string? runDataPath;
    private float time;
    private float distance;

    /// <summary>True when there is a run worth reporting: at least one sample, over 100 m and over 10 s.</summary>
    public bool HasData => recording is { Samples.Count: > 0 } && distance > 100 && time > 10;

    /// <summary>Seconds since the recorder's first frame: the run file's clock.</summary>
    public float ElapsedSeconds => time;

    /// <summary>Metres covered since the recorder's first frame.</summary>
    public float DistanceMetres => distance;

    /// <summary>The recording so far (null before the first frame).</summary>
    public GhostRecording? Recording => recording;

    /// <summary>When first active: a new recording, and any old run file removed.</summary>
    protected override void OnStart()
    {
        recording = new GhostRecording(1f);
        runDataPath = Application.PersistentDataPath + "/run.bin";
        if (Application.FileExists(runDataPath))
            Application.DeleteFile(runDataPath);
    }

    /// <summary>Every frame, also while paused: integrates the speed into the distance and records.</summary>
    protected override void OnUpdate()
    {
        var speed = (float)(speedController?.SpeedInKMPH ?? 0);
        var passed = Time.DeltaTime;
        time += passed;
        distance += speed / 3.6f * passed;
        recording!.Record(passed, distance, speed);
    }

    /// <summary>When destroyed: writes the run file, whether or not it holds a run worth reporting.</summary>
    protected override void OnDestroy()
    {
        if (recording is not null && runDataPath is not null)
            Application.WriteAllBytes(runDataPath, recording.getBinaryData());
    }
}
