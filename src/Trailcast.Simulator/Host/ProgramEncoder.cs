using System.Buffers.Binary;
using Trailcast.Simulator.Machines;
using Trailcast.Simulator.Workout;

namespace Trailcast.Simulator.Host;

/// <summary>
/// Writes the workout program as the console link carries it in "OnReceiveWorkoutProgram": a
/// 32-bit count, then one 44-byte timed-target record per interval (type tag 1, phase, program
/// interval number, resistance, duration in seconds, then the burn-rate target and its band as
/// doubles), little-endian, no padding; sent as Base64.
/// </summary>
internal static class ProgramEncoder
{
    public const int TimeTargetTag = 1;
    public const int TimeTargetRecordSize = 44;

    /// <summary>The program's wire form; targets and resistances come from the machine the program runs on.</summary>
    public static byte[] Encode(WorkoutPlan plan, MachineModel machine)
    {
        var intervals = plan.Intervals;
        var bytes = new byte[4 + intervals.Count * TimeTargetRecordSize];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, intervals.Count);
        for (var i = 0; i < intervals.Count; i++)
        {
            var interval = intervals[i];
            var record = bytes.AsSpan(4 + i * TimeTargetRecordSize, TimeTargetRecordSize);
            var target = BurnRateTarget(machine, interval);
            BinaryPrimitives.WriteInt32LittleEndian(record[0..], TimeTargetTag);
            BinaryPrimitives.WriteInt32LittleEndian(record[4..], (int)interval.State);
            BinaryPrimitives.WriteInt32LittleEndian(record[8..], i + 1);
            BinaryPrimitives.WriteInt32LittleEndian(record[12..], machine.ProgramResistance(interval.Intensity));
            BinaryPrimitives.WriteInt32LittleEndian(record[16..], interval.DurationSeconds);
            BinaryPrimitives.WriteDoubleLittleEndian(record[20..], target);
            BinaryPrimitives.WriteDoubleLittleEndian(record[28..], Round(target * (1 - WorkoutPlan.BandTolerance)));
            BinaryPrimitives.WriteDoubleLittleEndian(record[36..], Round(target * (1 + WorkoutPlan.BandTolerance)));
        }
        return bytes;
    }

    /// <summary>The burn rate (kcal/min) an interval aims at, to a tenth.</summary>
    public static double BurnRateTarget(MachineModel machine, PlannedInterval interval) =>
        Round(machine.SteadyBurnRate(interval.Intensity));

    private static double Round(double value) => Math.Round(value, 1);
}
