using Trailcast.Simulator.Controls;

namespace Trailcast.Simulator.Machines;

/// <summary>
/// The physical side of one machine: its set points, how its moving parts follow them, and the
/// speed, power and energy turnover that result. Internal units are km/h, km, percent and rpm.
/// Single-threaded; the console calls it under its own lock.
/// </summary>
internal abstract class MachineModel
{
    protected MachineModel(double userWeightKg) => UserWeightKg = userWeightKg;

    public abstract MachineKind Kind { get; }

    public double UserWeightKg { get; }

    /// <summary>Speed over the ground the exerciser covers, km/h.</summary>
    public abstract double SpeedKmh { get; }

    public virtual double InclinePercent => 0;

    public virtual double Cadence => 0;

    public virtual int ResistanceLevel => 0;

    public abstract double Watts { get; }

    /// <summary>Energy turnover at the current output, kcal/min.</summary>
    public abstract double BurnRate { get; }

    /// <summary>Gross oxygen uptake at the current output, ml/kg/min; at least the resting value.</summary>
    public abstract double Vo2 { get; }

    /// <summary>The rider's lean; always centred on a treadmill.</summary>
    public LeanModel Lean { get; } = new();

    /// <summary>Advances the moving parts; they head for the set points while moving is true and for rest otherwise.</summary>
    public abstract void Step(double seconds, bool moving);

    /// <summary>The auto-pilot's continuous control (belt speed or cadence) for an intensity, varied by a small factor.</summary>
    public abstract void FollowIntensity(double intensity, double variation);

    /// <summary>The auto-pilot's stepped control (incline or resistance) for an intensity, shifted by whole steps.</summary>
    public abstract void SetSteppedControl(double intensity, int offsetSteps);

    /// <summary>
    /// The console's auto terrain: the incline (treadmill) or the resistance (bike) set for the
    /// route's grade in percent, within the machine's range and on its steps.
    /// </summary>
    public abstract void FollowGrade(double gradePercent);

    /// <summary>Applies a hand control; speeds step in the user's units. False when this machine has no such control.</summary>
    public abstract bool Apply(ControlCommand command, bool usesMetricSystem);

    /// <summary>The console's resistance request; false when the machine has no resistance.</summary>
    public virtual bool TrySetResistance(int level) => false;

    /// <summary>The resistance an interval of the program carries.</summary>
    public virtual int ProgramResistance(double intensity) => 0;

    /// <summary>The energy turnover (kcal/min) the machine settles at when followed at an intensity: the program's burn-rate target.</summary>
    public abstract double SteadyBurnRate(double intensity);

    /// <summary>The belt speed (km/h) a sprint asks for, or null when the machine announces no target speed.</summary>
    public virtual double? TargetSpeedKmh(double intensity) => null;

    /// <summary>The incline a sprint asks for, or null when the machine announces no target incline.</summary>
    public virtual double? TargetIncline(double intensity) => null;

    /// <summary>Moves a value toward a goal with a first-order lag.</summary>
    protected static double Ease(double value, double goal, double seconds, double timeConstant)
    {
        var next = value + (goal - value) * (1 - Math.Exp(-seconds / timeConstant));
        return Math.Abs(goal - next) < 0.005 ? goal : next;
    }

    /// <summary>Moves a value toward a goal at a fixed rate per second.</summary>
    protected static double Slew(double value, double goal, double seconds, double ratePerSecond)
    {
        var step = ratePerSecond * seconds;
        return Math.Abs(goal - value) <= step ? goal : value + Math.Sign(goal - value) * step;
    }
}
