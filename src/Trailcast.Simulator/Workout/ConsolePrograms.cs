using Trailcast.Contract;
using Trailcast.Simulator.Host;
using Trailcast.Simulator.Machines;

namespace Trailcast.Simulator.Workout;

/// <summary>
/// The simulator's program for another console (a real machine): the same intervals, targets and
/// resistances the simulator gives a machine of the kind, so the player sees the same program
/// whichever console it has.
/// </summary>
public static class ConsolePrograms
{
    public static ConsoleProgram Default(MachineKind kind, double userWeightKg)
    {
        MachineModel model = kind == MachineKind.Bike ? new BikeModel(userWeightKg) : new TreadmillModel(userWeightKg);
        var plan = WorkoutPlan.Default();
        var intervals = plan.Intervals.Select(interval => new ProgramIntervalTargets(interval.DurationSeconds,
            model.TargetIncline(interval.Intensity),
            kind == MachineKind.Bike ? ShareOfBrake(model.ProgramResistance(interval.Intensity)) : null)).ToList();
        return new ConsoleProgram(ProgramEncoder.Encode(plan, model), intervals);
    }

    private static double ShareOfBrake(int level) =>
        Math.Clamp((double)(level - BikeModel.MinimumResistance) / (BikeModel.MaximumResistance - BikeModel.MinimumResistance), 0, 1);
}
