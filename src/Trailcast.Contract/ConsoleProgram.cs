namespace Trailcast.Contract;

/// <summary>
/// A workout program as a console runs it: its wire form for "OnReceiveWorkoutProgram" and, per
/// interval, its length and what it asks of the machine.
/// </summary>
public sealed record ConsoleProgram(byte[] Encoded, IReadOnlyList<ProgramIntervalTargets> Intervals)
{
    public int TotalSeconds => Intervals.Sum(interval => interval.DurationSeconds);

    /// <summary>The interval current at an elapsed time (an interval's end is exclusive); the last one at or past the end.</summary>
    public int IndexAt(double elapsedSeconds)
    {
        var end = 0;
        for (var i = 0; i < Intervals.Count; i++)
        {
            end += Intervals[i].DurationSeconds;
            if (elapsedSeconds < end)
                return i;
        }
        return Intervals.Count - 1;
    }
}

/// <summary>
/// One interval's asks: the incline (percent) a treadmill is set to, null when none, and the
/// resistance as a share of the brake's range (0 lightest, 1 heaviest), null when none.
/// </summary>
public sealed record ProgramIntervalTargets(int DurationSeconds, double? InclinePercent, double? ResistanceShare);
