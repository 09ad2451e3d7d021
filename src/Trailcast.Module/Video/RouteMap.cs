namespace Trailcast.Video;

/// <summary>
/// Where on the route a video position lies: route metres at a video time, and the speed the route
/// was recorded at there. A description with distance marks (video seconds and route metres, as a
/// recording's GPS track gives them) maps between the marks linearly and past the last mark at the
/// last span's speed; without marks the route runs at the speed routes are recorded at (20 km/h
/// ridden, 10 km/h on foot). Immutable; any thread.
/// </summary>
public sealed class RouteMap
{
    /// <summary>The recorded speed of a ridden route without marks, in metres per second.</summary>
    public const double RiddenMetresPerSecond = 20 / 3.6;

    /// <summary>The recorded speed of a route on foot without marks, in metres per second.</summary>
    public const double OnFootMetresPerSecond = 10 / 3.6;

    private readonly DistanceMark[] _marks;
    private readonly double _metresPerSecond;

    private RouteMap(DistanceMark[] marks, double metresPerSecond)
    {
        _marks = marks;
        _metresPerSecond = metresPerSecond;
    }

    /// <summary>Whether the map follows distance marks (else a constant recorded speed).</summary>
    public bool HasMarks => _marks.Length >= 2;

    /// <summary>A map over the description's marks when it has at least two, else at the recorded speed of the workout kind.</summary>
    public static RouteMap For(VideoInfo? info, bool isRiding)
    {
        var metresPerSecond = isRiding ? RiddenMetresPerSecond : OnFootMetresPerSecond;
        var marks = info?.distanceMarks;
        return new RouteMap(marks is { Length: >= 2 } ? marks : [], metresPerSecond);
    }

    /// <summary>Route metres at a video time in seconds (0 before the start).</summary>
    public double MetresAt(double seconds)
    {
        if (!(seconds > 0))
            return 0;
        if (!HasMarks)
            return seconds * _metresPerSecond;
        var span = SpanAt(seconds);
        var a = _marks[span];
        return Math.Max(0, a.Metres + (seconds - a.Seconds) * SpeedOfSpan(span));
    }

    /// <summary>
    /// Route metres covered after a number of video seconds played across laps of a looping route of
    /// `duration` seconds: whole laps of the route, then the distance into the current one.
    /// </summary>
    public double MetresAtLoopedTime(double loopedSeconds, double duration)
    {
        if (!(duration > 0) || loopedSeconds < duration)
            return MetresAt(loopedSeconds);
        var laps = Math.Floor(loopedSeconds / duration);
        return laps * MetresAt(duration) + MetresAt(loopedSeconds - laps * duration);
    }

    /// <summary>The speed the route was recorded at around a video time, in metres per second.</summary>
    public double RecordedMetresPerSecondAt(double seconds) => HasMarks ? SpeedOfSpan(SpanAt(seconds)) : _metresPerSecond;

    // The index of the mark that starts the span holding `seconds`: the first span before the first
    // mark and the last one past the last mark.
    private int SpanAt(double seconds)
    {
        int low = 0, high = _marks.Length - 2;
        while (low < high)
        {
            var middle = (low + high + 1) / 2;
            if (_marks[middle].Seconds <= seconds)
                low = middle;
            else
                high = middle - 1;
        }
        return low;
    }

    private double SpeedOfSpan(int span)
    {
        var a = _marks[span];
        var b = _marks[span + 1];
        return (b.Metres - a.Metres) / (b.Seconds - a.Seconds);
    }
}
