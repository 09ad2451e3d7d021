namespace Trailcast.Simulator.Machines;

/// <summary>
/// A heart-rate strap's reading: the steady-state rate follows the share of the oxygen-uptake
/// reserve in use (the reserve methods' equivalence), and the reading approaches it with a lag,
/// faster on the way up than on the way down.
/// </summary>
internal sealed class HeartRateModel
{
    public const double RestingBpm = 64;
    public const double MaximumBpm = 185;

    /// <summary>The simulated user's top oxygen uptake, ml/kg/min (a fit amateur).</summary>
    public const double MaximumVo2 = 48;

    private const double RiseTimeConstantSeconds = 20;
    private const double FallTimeConstantSeconds = 35;

    private double _bpm = RestingBpm;

    /// <summary>The reading in beats per minute.</summary>
    public int Bpm => (int)Math.Round(_bpm);

    /// <summary>The unrounded reading.</summary>
    public double Exact => _bpm;

    /// <summary>The rate the heart settles at for a gross oxygen uptake.</summary>
    public static double SteadyBpm(double vo2)
    {
        var reserveShare = Math.Clamp((vo2 - Metabolic.RestingVo2) / (MaximumVo2 - Metabolic.RestingVo2), 0, 1);
        return RestingBpm + (MaximumBpm - RestingBpm) * reserveShare;
    }

    /// <summary>Moves the reading toward the steady rate for the current effort over a time step.</summary>
    public void Step(double seconds, double vo2)
    {
        var target = SteadyBpm(vo2);
        var timeConstant = target > _bpm ? RiseTimeConstantSeconds : FallTimeConstantSeconds;
        _bpm += (target - _bpm) * (1 - Math.Exp(-seconds / timeConstant));
    }
}
