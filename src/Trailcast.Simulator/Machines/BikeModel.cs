using Trailcast.Simulator.Controls;

namespace Trailcast.Simulator.Machines;

/// <summary>
/// An exercise bike: the rider's cadence eases toward the cadence they aim for, the brake's torque
/// grows with the resistance level, power is torque times crank speed, and energy turnover comes
/// from power through the gross efficiency. Speed is the distance a crank revolution is worth.
/// </summary>
internal sealed class BikeModel : MachineModel
{
    public const int MinimumResistance = 1;
    public const int MaximumResistance = 20;
    public const double MaximumCadence = 150;
    public const double CadenceStep = 5;

    /// <summary>Metres the bike is taken to travel per crank revolution.</summary>
    public const double MetresPerRevolution = 5.43;

    private const double LegsTimeConstantSeconds = 1.5;

    private double _cadence;
    private int _resistance = MinimumResistance;

    public BikeModel(double userWeightKg)
        : base(userWeightKg)
    {
    }

    public override MachineKind Kind => MachineKind.Bike;

    /// <summary>The cadence the rider aims for, rpm.</summary>
    public double AimedCadence { get; private set; }

    public override double Cadence => _cadence;

    public override int ResistanceLevel => _resistance;

    public override double SpeedKmh => SpeedFor(_cadence);

    public override double Watts => PowerFor(_cadence, _resistance);

    public override double BurnRate => Metabolic.CyclingKcalPerMinute(Watts);

    public override double Vo2 => Math.Max(Metabolic.RestingVo2, Metabolic.Vo2FromKcalPerMinute(BurnRate, UserWeightKg));

    /// <summary>Brake torque at the crank for a resistance level, N·m.</summary>
    public static double TorqueNm(int level) => 2 + 1.6 * level;

    public static double SpeedFor(double cadence) => cadence * MetresPerRevolution / 60 * 3.6;

    public static double PowerFor(double cadence, int level) => TorqueNm(level) * cadence * 2 * Math.PI / 60;

    public override void Step(double seconds, bool moving)
    {
        _cadence = Ease(_cadence, moving ? AimedCadence : 0, seconds, LegsTimeConstantSeconds);
        Lean.Step(seconds, moving && _cadence > 0);
    }

    /// <summary>The rider holds the interval's power: on a heavier resistance than the program's they pedal slower, on a lighter one faster.</summary>
    public override void FollowIntensity(double intensity, double variation)
    {
        var power = PowerFor(CadenceFor(intensity), ProgramResistance(intensity));
        var cadence = power / PowerFor(1, _resistance);
        AimedCadence = Math.Clamp(cadence * (1 + variation), 0, MaximumCadence);
    }

    public override void SetSteppedControl(double intensity, int offsetSteps) =>
        _resistance = Math.Clamp(ProgramResistance(intensity) + offsetSteps, MinimumResistance, MaximumResistance);

    public override bool Apply(ControlCommand command, bool usesMetricSystem)
    {
        switch (command)
        {
            case ControlCommand.Faster:
                AimedCadence = Math.Min(MaximumCadence, AimedCadence + CadenceStep);
                return true;
            case ControlCommand.Slower:
                AimedCadence = Math.Max(0, AimedCadence - CadenceStep);
                return true;
            case ControlCommand.ResistanceUp:
                return TrySetResistance(_resistance + 1);
            case ControlCommand.ResistanceDown:
                return TrySetResistance(_resistance - 1);
            case ControlCommand.LeanLeft:
                Lean.Lean(TiltDirection.Left);
                return true;
            case ControlCommand.LeanRight:
                Lean.Lean(TiltDirection.Right);
                return true;
            default:
                return false;
        }
    }

    // The grade onto the brake's range: -5 % at its lightest, +15 % at its heaviest.
    public override void FollowGrade(double gradePercent) =>
        _resistance = Math.Clamp((int)Math.Round(MinimumResistance + (MaximumResistance - MinimumResistance) * Math.Clamp((gradePercent + 5) / 20, 0, 1)),
            MinimumResistance, MaximumResistance);

    public override bool TrySetResistance(int level)
    {
        _resistance = Math.Clamp(level, MinimumResistance, MaximumResistance);
        return true;
    }

    public override int ProgramResistance(double intensity) =>
        Math.Clamp((int)Math.Round(3 + 13 * intensity), MinimumResistance, MaximumResistance);

    public override double SteadyBurnRate(double intensity) =>
        Metabolic.CyclingKcalPerMinute(PowerFor(CadenceFor(intensity), ProgramResistance(intensity)));

    // An easy 65 rpm spin up to a 95 rpm sprint.
    private static double CadenceFor(double intensity) => 65 + 30 * intensity;
}
