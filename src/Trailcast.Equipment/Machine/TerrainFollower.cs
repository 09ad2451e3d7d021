namespace Trailcast.Equipment.Machine;

/// <summary>
/// The route's grade where the player is, smoothed over a few seconds of the console's clock so
/// that the deck or the brake moves calmly: an exponential follow with a time constant of
/// <see cref="SmoothingSeconds"/>. Without a terrain there is nothing to follow.
/// </summary>
internal sealed class TerrainFollower(Func<double, double>? gradeAtDistance)
{
    public const double SmoothingSeconds = 4;

    private double? _distance;
    private double? _smoothed;

    public bool HasTerrain => gradeAtDistance is not null;

    /// <summary>The grade followed, in percent; null before the first distance or without terrain.</summary>
    public double? Grade => _smoothed;

    public void SetDistance(double metres)
    {
        if (double.IsFinite(metres) && metres >= 0)
            _distance = metres;
    }

    /// <param name="startGrade">Where the follow starts from the first time (the deck's incline as it stands), so it does not jump.</param>
    public void Step(double seconds, double startGrade)
    {
        if (gradeAtDistance is null || _distance is not { } distance)
            return;
        var grade = gradeAtDistance(distance);
        if (!double.IsFinite(grade))
            return;
        var previous = _smoothed ?? startGrade;
        _smoothed = previous + (grade - previous) * (1 - Math.Exp(-seconds / SmoothingSeconds));
    }
}
