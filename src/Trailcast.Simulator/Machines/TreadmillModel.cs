using Trailcast.Simulator.Controls;

namespace Trailcast.Simulator.Machines;

/// <summary>
/// A motorised treadmill: the belt eases toward the set speed, the deck tilts toward the set
/// incline at the lift motor's rate; energy comes from the walking and running equations.
/// </summary>
internal sealed class TreadmillModel : MachineModel
{
    public const double MaximumSpeedKmh = 20;
    public const double MaximumIncline = 15;
    public const double InclineStep = 0.5;

    /// <summary>Speed step of one key press, in the user's unit (km/h or mph).</summary>
    public const double SpeedStepInUserUnits = 0.5;

    private const double BeltTimeConstantSeconds = 1.2;
    private const double LiftPercentPerSecond = 1.0;

    private double _beltKmh;
    private double _incline;

    public TreadmillModel(double userWeightKg)
        : base(userWeightKg)
    {
    }

    public override MachineKind Kind => MachineKind.Treadmill;

    /// <summary>The belt speed the console is set to, km/h.</summary>
    public double SetSpeedKmh { get; private set; }

    /// <summary>The incline the console is set to, percent.</summary>
    public double SetIncline { get; private set; }

    public override double SpeedKmh => _beltKmh;

    public override double InclinePercent => _incline;

    public override double Watts => Metabolic.TreadmillWatts(UserWeightKg, _beltKmh, _incline);

    public override double Vo2 => Metabolic.TreadmillVo2(_beltKmh, _incline);

    public override double BurnRate => Metabolic.KcalPerMinute(Vo2, UserWeightKg);

    public override void Step(double seconds, bool moving)
    {
        _beltKmh = Ease(_beltKmh, moving ? SetSpeedKmh : 0, seconds, BeltTimeConstantSeconds);
        _incline = Slew(_incline, SetIncline, seconds, LiftPercentPerSecond);
    }

    public override void FollowIntensity(double intensity, double variation) =>
        SetSpeedKmh = Math.Clamp(SpeedFor(intensity) * (1 + variation), 0, MaximumSpeedKmh);

    public override void SetSteppedControl(double intensity, int offsetSteps) =>
        SetIncline = Math.Clamp(InclineFor(intensity) + offsetSteps * InclineStep, 0, MaximumIncline);

    // The deck does not go below level: downhill stretches are run flat.
    public override void FollowGrade(double gradePercent) =>
        SetIncline = Math.Clamp(Math.Round(gradePercent / InclineStep) * InclineStep, 0, MaximumIncline);

    public override bool Apply(ControlCommand command, bool usesMetricSystem)
    {
        var speedStepKmh = usesMetricSystem ? SpeedStepInUserUnits : SpeedStepInUserUnits * Units.KilometresPerMile;
        switch (command)
        {
            case ControlCommand.Faster:
                SetSpeedKmh = Math.Min(MaximumSpeedKmh, SetSpeedKmh + speedStepKmh);
                return true;
            case ControlCommand.Slower:
                SetSpeedKmh = Math.Max(0, SetSpeedKmh - speedStepKmh);
                return true;
            case ControlCommand.InclineUp:
                SetIncline = Math.Min(MaximumIncline, SetIncline + InclineStep);
                return true;
            case ControlCommand.InclineDown:
                SetIncline = Math.Max(0, SetIncline - InclineStep);
                return true;
            default:
                return false;
        }
    }

    public override double SteadyBurnRate(double intensity) =>
        Metabolic.KcalPerMinute(Metabolic.TreadmillVo2(SpeedFor(intensity), InclineFor(intensity)), UserWeightKg);

    public override double? TargetSpeedKmh(double intensity) => SpeedFor(intensity);

    public override double? TargetIncline(double intensity) => InclineFor(intensity);

    // An easy walk at 5 km/h up to a hard run at 12 km/h.
    private static double SpeedFor(double intensity) => 5 + 7 * intensity;

    // A gentle 1 % up to 3 %, in the lift's half-percent steps.
    private static double InclineFor(double intensity) => Math.Round((1 + 2 * intensity) / InclineStep) * InclineStep;
}
