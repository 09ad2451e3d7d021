using System.Buffers.Binary;
using Trailcast.Contract;
using Trailcast.Simulator.Machines;
using Trailcast.Simulator.Workout;
using Trailcast.Workout;

namespace Trailcast.Simulator.Host;

/// <summary>
/// Writes the workout program as the console link carries it in "OnReceiveWorkoutProgram", in
/// <see cref="WorkoutProgramLayout"/>: one timed-target record per interval, its target and band
/// in kcal/min.
/// </summary>
internal static class ProgramEncoder
{
    /// <summary>The program's wire form; targets and resistances come from the machine the program runs on.</summary>
    public static byte[] Encode(WorkoutPlan plan, MachineModel machine)
    {
        var intervals = plan.Intervals;
        var bytes = new byte[WorkoutProgramLayout.CountLength + intervals.Count * WorkoutProgramLayout.TimeTarget.RecordLength];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, intervals.Count);
        for (var i = 0; i < intervals.Count; i++)
        {
            var interval = intervals[i];
            var record = bytes.AsSpan(WorkoutProgramLayout.CountLength + i * WorkoutProgramLayout.TimeTarget.RecordLength,
                WorkoutProgramLayout.TimeTarget.RecordLength);
            var target = BurnRateTarget(machine, interval);
            BinaryPrimitives.WriteInt32LittleEndian(record[WorkoutProgramLayout.TypeTag..], (int)IntervalType.TimeTarget);
            BinaryPrimitives.WriteInt32LittleEndian(record[WorkoutProgramLayout.State..], (int)interval.State);
            BinaryPrimitives.WriteInt32LittleEndian(record[WorkoutProgramLayout.ProgramInterval..], i + 1);
            BinaryPrimitives.WriteInt32LittleEndian(record[WorkoutProgramLayout.TimeTarget.Resistance..], machine.ProgramResistance(interval.Intensity));
            BinaryPrimitives.WriteInt32LittleEndian(record[WorkoutProgramLayout.TimeTarget.DurationSeconds..], interval.DurationSeconds);
            BinaryPrimitives.WriteDoubleLittleEndian(record[WorkoutProgramLayout.TimeTarget.Target..], target);
            BinaryPrimitives.WriteDoubleLittleEndian(record[WorkoutProgramLayout.TimeTarget.TargetRangeMin..], Round(target * (1 - WorkoutPlan.BandTolerance)));
            BinaryPrimitives.WriteDoubleLittleEndian(record[WorkoutProgramLayout.TimeTarget.TargetRangeMax..], Round(target * (1 + WorkoutPlan.BandTolerance)));
        }
        return bytes;
    }

    /// <summary>The burn rate (kcal/min) an interval aims at, to a tenth.</summary>
    public static double BurnRateTarget(MachineModel machine, PlannedInterval interval) =>
        Round(machine.SteadyBurnRate(interval.Intensity));

    private static double Round(double value) => Math.Round(value, 1);
}
