namespace Trailcast.MotionField;

/// <summary>
/// One motion-vector component as an 8-bit luma code: Y = 128 + c, with c in [-96, 96] and
/// v = c·|c| / 72 picture pixels (±128 px). The square law keeps small motions precise
/// (0.24 px steps at 1 px) and still reaches fast motion near the frame edges.
/// </summary>
public static class VectorCode
{
    /// <summary>Luma of a zero component.</summary>
    public const int ZeroLuma = 128;
    /// <summary>Largest code magnitude; keeps the luma in [32, 224], well inside the legal 16..235.</summary>
    public const int MaxCode = 96;
    /// <summary>Pixels per squared code unit.</summary>
    public const double Scale = 72.0;
    /// <summary>Largest representable component in pixels.</summary>
    public const double MaxPixels = MaxCode * MaxCode / Scale;

    /// <summary>The luma code for a component of <paramref name="pixels"/>, clamped to the range.</summary>
    public static byte Encode(double pixels)
    {
        if (double.IsNaN(pixels)) return ZeroLuma;
        double c = Math.Sqrt(Math.Abs(pixels) * Scale);
        int code = (int)Math.Round(Math.Min(c, MaxCode));
        return (byte)(ZeroLuma + (pixels < 0 ? -code : code));
    }

    /// <summary>The component in pixels for a (possibly fractional, averaged) luma value.</summary>
    public static double Decode(double luma)
    {
        double c = Math.Clamp(luma - ZeroLuma, -MaxCode, MaxCode);
        return c * Math.Abs(c) / Scale;
    }
}
