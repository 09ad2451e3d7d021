/*
 * Measures the ground distance between latitude and longitude pairs, which the track reader uses
 * for both step lengths and speeds. Metres iterates the longitude difference on an auxiliary
 * sphere until it settles, then scales the resulting arc to the ellipsoid. If the iteration limit
 * runs out first, it hands the same degrees to SphereMetres. Nothing is kept between calls, so
 * their order does not matter.
 */
namespace Trailcast.MotionField;

/// <summary>
/// Distances on the WGS 84 ellipsoid, the datum of GPS positions: Vincenty's inverse formula, good
/// to well under a millimetre between the points of a track. Nearly antipodal points, where the
/// iteration does not settle, fall back to the mean sphere.
/// </summary>
public static class Geodesic
{
    private const double SemiMajorAxis = 6_378_137.0;
    private const double Flattening = 1 / 298.257223563;
    private const double SemiMinorAxis = SemiMajorAxis * (1 - Flattening);
    private const double MeanRadius = 6_371_008.8;
    private const double Radians = Math.PI / 180;

    /// <summary>Metres between two positions (degrees) along the ellipsoid.</summary>
    public static double Metres(double latitudeA, double longitudeA, double latitudeB, double longitudeB)
    {
        if (latitudeA == latitudeB && longitudeA == longitudeB)
            return 0;
        var u1 = Math.Atan((1 - Flattening) * Math.Tan(latitudeA * Radians));
        var u2 = Math.Atan((1 - Flattening) * Math.Tan(latitudeB * Radians));
        var (sinU1, cosU1) = Math.SinCos(u1);
        var (sinU2, cosU2) = Math.SinCos(u2);
        // Needs no wrapping at the date line: 179.9 to -179.9 gives -359.8 degrees, but lambda
        // enters the formulas only through its sine and cosine, which match those of 0.2 degrees.
        var l = (longitudeB - longitudeA) * Radians;
        var lambda = l;
        for (var iteration = 0; iteration < 200; iteration++)
        {
            var (sinLambda, cosLambda) = Math.SinCos(lambda);
            var sinSigma = Math.Sqrt(Math.Pow(cosU2 * sinLambda, 2) + Math.Pow(cosU1 * sinU2 - sinU1 * cosU2 * cosLambda, 2));
            // Must come before sinAlpha, which divides by sinSigma.
            if (sinSigma == 0)
                return 0;
            var cosSigma = sinU1 * sinU2 + cosU1 * cosU2 * cosLambda;
            var sigma = Math.Atan2(sinSigma, cosSigma);
            var sinAlpha = cosU1 * cosU2 * sinLambda / sinSigma;
            var cosSquaredAlpha = 1 - sinAlpha * sinAlpha;
            // Along the equator cosSquaredAlpha is 0 and the quotient would be 0/0. The NaN would
            // spread to lambda, the convergence test would never pass, and the result would come
            // from the sphere.
            var cos2SigmaM = cosSquaredAlpha == 0 ? 0 : cosSigma - 2 * sinU1 * sinU2 / cosSquaredAlpha;
            var c = Flattening / 16 * cosSquaredAlpha * (4 + Flattening * (4 - 3 * cosSquaredAlpha));
            var previous = lambda;
            lambda = l + (1 - c) * Flattening * sinAlpha * (sigma + c * sinSigma * (cos2SigmaM + c * cosSigma * (-1 + 2 * cos2SigmaM * cos2SigmaM)));
            // In radians, so about 6 micrometres at the equator. The series below need only the
            // settled values and run once.
            if (Math.Abs(lambda - previous) < 1e-12)
            {
                var uSquared = cosSquaredAlpha * (SemiMajorAxis * SemiMajorAxis - SemiMinorAxis * SemiMinorAxis) / (SemiMinorAxis * SemiMinorAxis);
                var a = 1 + uSquared / 16384 * (4096 + uSquared * (-768 + uSquared * (320 - 175 * uSquared)));
                var b = uSquared / 1024 * (256 + uSquared * (-128 + uSquared * (74 - 47 * uSquared)));
                var deltaSigma = b * sinSigma * (cos2SigmaM + b / 4 * (cosSigma * (-1 + 2 * cos2SigmaM * cos2SigmaM)
                    - b / 6 * cos2SigmaM * (-3 + 4 * sinSigma * sinSigma) * (-3 + 4 * cos2SigmaM * cos2SigmaM)));
                return SemiMinorAxis * a * (sigma - deltaSigma);
            }
        }
        return SphereMetres(latitudeA, longitudeA, latitudeB, longitudeB);
    }

    // Haversine on the mean sphere.
    private static double SphereMetres(double latitudeA, double longitudeA, double latitudeB, double longitudeB)
    {
        var dLat = (latitudeB - latitudeA) * Radians;
        var dLon = (longitudeB - longitudeA) * Radians;
        var h = Math.Sin(dLat / 2) * Math.Sin(dLat / 2) + Math.Cos(latitudeA * Radians) * Math.Cos(latitudeB * Radians) * Math.Sin(dLon / 2) * Math.Sin(dLon / 2);
        // Rounding can lift the root just above 1 for opposite points, where Asin would return
        // NaN.
        return 2 * MeanRadius * Math.Asin(Math.Min(1, Math.Sqrt(h)));
    }
}
