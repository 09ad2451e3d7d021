using Trailcast.MotionField;

namespace Trailcast.Tools.RoutePrep;

/// <summary>Follows a route's preparation frame by frame.</summary>
public interface IPreparationProgress
{
    /// <summary>Frames done so far; the total when it becomes known (an estimate from the video's length).</summary>
    void Frames(int done, int? total);

    /// <summary>Every frame is prepared.</summary>
    void Done(int done);
}

/// <summary>The tool's own progress line on standard error.</summary>
sealed class ConsolePreparationProgress(string label) : IPreparationProgress
{
    ProgressReport? _report;

    public void Frames(int done, int? total)
    {
        if (total is { } frames)
            _report = new ProgressReport(label, frames);
        _report?.Update(done);
    }

    public void Done(int done) => _report?.Done(done);
}

/// <summary>What a preparation made: frames written, the video's length, the field's rows and the track's route, if any.</summary>
public sealed record PreparedRoute(int Frames, double DurationSeconds, int MotionRows, GpxRoute? Track);
