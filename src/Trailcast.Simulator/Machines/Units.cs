namespace Trailcast.Simulator.Machines;

/// <summary>Conversions between the console's internal metric units and the user's units.</summary>
internal static class Units
{
    public const double KilometresPerMile = 1.609344;

    /// <summary>A speed or distance in km (or km/h) expressed in the user's unit.</summary>
    public static double ToUserUnits(double metricValue, bool usesMetricSystem) =>
        usesMetricSystem ? metricValue : metricValue / KilometresPerMile;
}
