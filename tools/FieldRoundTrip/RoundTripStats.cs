/*
 * Separates the loss caused by the video from the loss of the vector code itself. Add gathers
 * errors per component over all frames, and Print sorts and summarises them.
 */
using Trailcast.MotionField;

namespace Trailcast.Tools.FieldRoundTrip;

/// <summary>Error of decoded against written vectors: in codes (luma steps) and in pixels.</summary>
sealed class RoundTripStats
{
    readonly List<double> _codeErrors = [];
    readonly List<double> _pixelErrors = [];
    readonly List<double> _pixelErrorsOfIdeal = [];

    public void Add(VectorGrid written, VectorGrid decoded)
    {
        for (int k = 0; k < written.X.Length; k++)
        {
            AddComponent(written.X[k], decoded.X[k]);
            AddComponent(written.Y[k], decoded.Y[k]);
        }
    }

    void AddComponent(double truth, double decoded)
    {
        // The value a lossless video would give back, and so the yardstick for both kinds of
        // error.
        double ideal = VectorCode.Decode(VectorCode.Encode(truth));
        _codeErrors.Add(Math.Abs(CodeOf(decoded) - CodeOf(ideal)));
        _pixelErrors.Add(Math.Abs(decoded - ideal));
        // The clamp keeps the part of a vector beyond the code's range from counting as
        // quantisation error.
        _pixelErrorsOfIdeal.Add(Math.Abs(ideal - Math.Clamp(truth, -VectorCode.MaxPixels, VectorCode.MaxPixels)));
    }

    /// <summary>
    /// Codes grow with the square root, so four times the pixels is twice the code; the result is
    /// not rounded.
    /// </summary>
    static double CodeOf(double pixels) => Math.Sign(pixels) * Math.Sqrt(Math.Abs(pixels) * VectorCode.Scale);

    public void Print()
    {
        Line("H.264 error, codes", _codeErrors);
        Line("H.264 error, px", _pixelErrors);
        Line("quantisation error, px", _pixelErrorsOfIdeal);
    }

    static void Line(string name, List<double> values)
    {
        values.Sort();
        double mean = values.Average();
        // Relies on the sort above; of 1000 values, P(0.99) is index 990, and the cap keeps q = 1
        // in range.
        double P(double q) => values[(int)Math.Min(values.Count - 1, q * values.Count)];
        Console.WriteLine($"  {name,-24} mean {mean:F3}  p50 {P(0.5):F3}  p99 {P(0.99):F3}  p99.9 {P(0.999):F3}  max {values[^1]:F3}  (n={values.Count})");
    }
}
