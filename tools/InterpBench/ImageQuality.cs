/*
 * Compares one test picture at a time with a stored reference. SetTruth must come first, and its
 * luma then serves any number of Score calls. Score overwrites the shared test luma and integral
 * images, so one instance cannot score two pictures at once.
 */
namespace Trailcast.Tools.InterpBench;

/// <summary>
/// PSNR and SSIM of a picture against the truth, on BT.709 luma of RGBA frames. SSIM uses 8×8
/// windows every 4 pixels (sums from integral images) with the usual constants for 8-bit data.
/// </summary>
sealed class ImageQuality(int width, int height)
{
    const double C1 = 6.5025, C2 = 58.5225; // (0.01·255)², (0.03·255)²
    const int Window = 8, Stride = 4;
    readonly float[] _truth = new float[width * height];
    readonly float[] _test = new float[width * height];
    // Integral images with one extra row and column: x, y, x², y², xy.
    readonly double[][] _sums = [.. Enumerable.Range(0, 5).Select(_ => new double[(width + 1) * (height + 1)])];

    public void SetTruth(byte[] rgba) => ToLuma(rgba, _truth);

    public (double Psnr, double Ssim) Score(byte[] rgba)
    {
        ToLuma(rgba, _test);
        double squared = 0;
        for (int i = 0; i < _test.Length; i++)
        {
            double d = _test[i] - _truth[i];
            squared += d * d;
        }
        double mse = squared / _test.Length;
        // Identical pictures would divide by zero, so they score a fixed 99 dB; a mean squared
        // error of 1 gives about 48.13 dB.
        double psnr = mse > 0 ? 10 * Math.Log10(255.0 * 255.0 / mse) : 99.0;
        return (psnr, Ssim());
    }

    double Ssim()
    {
        int w1 = width + 1;
        // Each of the five tasks writes only its own table, so no locking is needed.
        Parallel.For(0, 5, s =>
        {
            double[] sum = _sums[s];
            for (int y = 0; y < height; y++)
            {
                double row = 0;
                for (int x = 0; x < width; x++)
                {
                    double a = _truth[y * width + x], b = _test[y * width + x];
                    row += s switch { 0 => a, 1 => b, 2 => a * a, 3 => b * b, _ => a * b };
                    // Row 0 and column 0 are never written and stay zero, so the tables can be
                    // refilled without clearing.
                    sum[(y + 1) * w1 + x + 1] = sum[y * w1 + x + 1] + row;
                }
            }
        });
        // Only whole windows count: a width of 1920 gives (1920 - 8) / 4 + 1 = 479 columns. Both
        // sides must be at least 8 pixels.
        int rows = (height - Window) / Stride + 1, columns = (width - Window) / Stride + 1;
        var rowTotals = new double[rows];
        Parallel.For(0, rows, r =>
        {
            int y = r * Stride;
            double total = 0;
            for (int c = 0; c < columns; c++)
            {
                int x = c * Stride;
                // Four corner lookups give the sum over the window, whatever its size.
                double Box(double[] s) => s[(y + Window) * w1 + x + Window] - s[y * w1 + x + Window] - s[(y + Window) * w1 + x] + s[y * w1 + x];
                const double n = Window * Window;
                double ma = Box(_sums[0]) / n, mb = Box(_sums[1]) / n;
                // Variance is the mean of squares less the square of the mean; covariance
                // likewise.
                double va = Box(_sums[2]) / n - ma * ma, vb = Box(_sums[3]) / n - mb * mb, cov = Box(_sums[4]) / n - ma * mb;
                total += (2 * ma * mb + C1) * (2 * cov + C2) / ((ma * ma + mb * mb + C1) * (va + vb + C2));
            }
            // One total per row keeps threads apart and fixes the order of the final sum.
            rowTotals[r] = total;
        });
        return rowTotals.Sum() / (rows * columns);
    }

    static void ToLuma(byte[] rgba, float[] luma)
    {
        for (int i = 0; i < luma.Length; i++)
            luma[i] = 0.2126f * rgba[4 * i] + 0.7152f * rgba[4 * i + 1] + 0.0722f * rgba[4 * i + 2];
    }
}
