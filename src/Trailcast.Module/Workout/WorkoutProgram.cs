using Trailcast.Contract;

namespace Trailcast.Workout;

/// <summary>
/// The console's plan for the current workout: its sub-intervals in program order. Built by
/// parsing the host's encoding and never changed afterwards.
/// </summary>
public sealed class WorkoutProgram
{
    private readonly WorkoutSubInterval[] _subIntervals;

    public WorkoutProgram(WorkoutSubInterval[] subIntervals) => _subIntervals = subIntervals;

    /// <summary>The sub-intervals in program order: the program's own array, never null.</summary>
    public WorkoutSubInterval[] GetSubIntervals() => _subIntervals;

    /// <summary>
    /// Parses a program at <paramref name="offset"/>: a 32-bit count, then that many sub-interval
    /// records back to back. Bytes after the last record are ignored. Throws
    /// <see cref="FormatException"/> for a negative count or data shorter than declared.
    /// </summary>
    public static WorkoutProgram Deserialize(ReadOnlySpan<byte> data, int offset)
    {
        var count = ProgramReader.ReadInt32(data, offset);
        var position = offset + WorkoutProgramLayout.CountLength;
        if (count < 0)
            throw new FormatException($"The workout program declares a negative number of sub-intervals ({count}).");
        // Every record takes at least 12 bytes: a count the data cannot hold is refused before
        // an array of that size is allocated.
        if (count > (data.Length - position) / WorkoutProgramLayout.BaseRecordLength)
            throw new FormatException(
                $"The workout program declares {count} sub-intervals, more than its {data.Length} bytes can hold.");

        var parsed = new WorkoutSubInterval[count];
        for (var i = 0; i < count; i++)
        {
            parsed[i] = WorkoutSubInterval.DeserializeSubInterval(data, position);
            position += parsed[i].SerializationSize;
        }
        return new WorkoutProgram(parsed);
    }

    /// <summary>The text form hosts and logs see: the bare type name.</summary>
    public override string ToString() => nameof(WorkoutProgram);
}
