namespace Trailcast.Simulator.Machines;

/// <summary>
/// The bike rider's lean: a lean to one side builds up to 100 % over a few seconds, is held
/// briefly, and the rider comes back to the centre. While riding, the rider leans by itself now and
/// then, alternating sides; a lean can also be asked for.
/// </summary>
internal sealed class LeanModel
{
    public const double BuildUpSeconds = 2.5;
    public const double HoldSeconds = 1.5;

    /// <summary>Riding time between the rider's own leans.</summary>
    public const double SecondsBetweenLeans = 40;

    private double _leanTime = -1;
    private double _sinceLastLean;
    private TiltDirection _nextSide = TiltDirection.Left;

    public TiltDirection Direction { get; private set; } = TiltDirection.Center;

    public int LeftProgressPercentage => Direction == TiltDirection.Left ? Progress : 0;

    public int RightProgressPercentage => Direction == TiltDirection.Right ? Progress : 0;

    private int Progress => _leanTime < 0 ? 0 : (int)Math.Round(100 * Math.Min(1, _leanTime / BuildUpSeconds));

    /// <summary>Starts a lean to one side now.</summary>
    public void Lean(TiltDirection side)
    {
        if (side == TiltDirection.Center)
            return;
        Direction = side;
        _leanTime = 0;
        _sinceLastLean = 0;
        _nextSide = side == TiltDirection.Left ? TiltDirection.Right : TiltDirection.Left;
    }

    /// <summary>Advances the lean; the rider leans by itself only while riding.</summary>
    public void Step(double seconds, bool riding)
    {
        if (_leanTime >= 0)
        {
            _leanTime += seconds;
            if (_leanTime >= BuildUpSeconds + HoldSeconds)
            {
                _leanTime = -1;
                Direction = TiltDirection.Center;
            }
            return;
        }
        if (!riding)
            return;
        _sinceLastLean += seconds;
        if (_sinceLastLean >= SecondsBetweenLeans)
            Lean(_nextSide);
    }
}
