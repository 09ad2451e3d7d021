namespace Trailcast.MotionField;

/// <summary>
/// Builds a grid from dense motion samples the way the shader reads it back: each sample is
/// splatted onto its four surrounding grid points with the bilinear weights the shader
/// interpolates with, times a structure weight, and each grid point takes the weighted mean.
/// A structure weight that grows with the picture's local contrast lets textured surfaces
/// (a tree's edge) decide the vectors next to flat ones (the sky), whose motion does not show.
/// </summary>
public sealed class GridAccumulator
{
    readonly FieldLayout _layout;
    readonly double[] _sumX, _sumY, _weight;

    public GridAccumulator(FieldLayout layout)
    {
        _layout = layout;
        int n = layout.GridColumns * layout.GridRows;
        (_sumX, _sumY, _weight) = (new double[n], new double[n], new double[n]);
    }

    /// <summary>Weight of a sample whose picture luma gradient (0..255 per pixel, |gx| + |gy|) is <paramref name="gradient"/>.</summary>
    public static double StructureWeight(double gradient) => 1.0 + gradient * gradient;

    public void Clear()
    {
        Array.Clear(_sumX);
        Array.Clear(_sumY);
        Array.Clear(_weight);
    }

    /// <summary>Adds motion (vx, vy) seen at picture position (x, y) with <paramref name="weight"/>.</summary>
    public void Add(double x, double y, double vx, double vy, double weight)
    {
        double gx = x * _layout.GridColumns / _layout.FrameWidth - 0.5;
        double gy = y * _layout.GridRows / _layout.PictureHeight - 0.5;
        int i0 = (int)Math.Floor(gx), j0 = (int)Math.Floor(gy);
        double tx = gx - i0, ty = gy - j0;
        Splat(i0, j0, (1 - tx) * (1 - ty) * weight, vx, vy);
        Splat(i0 + 1, j0, tx * (1 - ty) * weight, vx, vy);
        Splat(i0, j0 + 1, (1 - tx) * ty * weight, vx, vy);
        Splat(i0 + 1, j0 + 1, tx * ty * weight, vx, vy);
    }

    // Outside the grid the shader clamps to the edge points, so edge samples land there.
    void Splat(int i, int j, double w, double vx, double vy)
    {
        i = Math.Clamp(i, 0, _layout.GridColumns - 1);
        j = Math.Clamp(j, 0, _layout.GridRows - 1);
        int k = j * _layout.GridColumns + i;
        _sumX[k] += w * vx;
        _sumY[k] += w * vy;
        _weight[k] += w;
    }

    /// <summary>Writes the weighted means into <paramref name="grid"/> (zero where nothing landed).</summary>
    public void Resolve(VectorGrid grid)
    {
        for (int k = 0; k < _weight.Length; k++)
        {
            bool any = _weight[k] > 1e-12;
            grid.X[k] = any ? (float)(_sumX[k] / _weight[k]) : 0f;
            grid.Y[k] = any ? (float)(_sumY[k] / _weight[k]) : 0f;
        }
    }
}
