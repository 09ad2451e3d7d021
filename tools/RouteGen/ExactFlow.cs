using Trailcast.MotionField;

namespace Trailcast.Tools.RouteGen;

/// <summary>
/// The true symmetric motion field between two frames: the world points seen by the camera
/// half-way between them (rendered at reduced resolution), projected into both frames; each
/// grid vector is the mean of its grid cell's B − A displacements.
/// </summary>
sealed class ExactFlow(FieldLayout layout, int subsample)
{
    readonly FrameRenderer _renderer = new();
    readonly FrameBuffers _points = new(layout.FrameWidth / subsample, layout.PictureHeight / subsample, withColour: false, withPoints: true);
    readonly double[] _sumX = new double[layout.GridColumns * layout.GridRows];
    readonly double[] _sumY = new double[layout.GridColumns * layout.GridRows];
    readonly int[] _count = new int[layout.GridColumns * layout.GridRows];

    public void Compute(Camera a, Camera middle, Camera b, VectorGrid grid)
    {
        _renderer.Render(middle.Resized(_points.Width, _points.Height), _points);
        Array.Clear(_sumX);
        Array.Clear(_sumY);
        Array.Clear(_count);
        float scaleX = (float)layout.FrameWidth / _points.Width, scaleY = (float)layout.PictureHeight / _points.Height;
        for (int y = 0; y < _points.Height; y++)
        {
            int j = Math.Min(grid.Rows - 1, (int)((y + 0.5f) * scaleY * grid.Rows / layout.PictureHeight));
            for (int x = 0; x < _points.Width; x++)
            {
                Vec3 p = _points.Point[y * _points.Width + x];
                var inA = a.Project(p);
                var inB = b.Project(p);
                if (inA.Depth < 0.05f || inB.Depth < 0.05f) continue;
                int i = Math.Min(grid.Columns - 1, (int)((x + 0.5f) * scaleX * grid.Columns / layout.FrameWidth));
                int k = j * grid.Columns + i;
                _sumX[k] += inB.X - inA.X;
                _sumY[k] += inB.Y - inA.Y;
                _count[k]++;
            }
        }
        for (int k = 0; k < _count.Length; k++)
        {
            grid.X[k] = _count[k] > 0 ? (float)(_sumX[k] / _count[k]) : 0f;
            grid.Y[k] = _count[k] > 0 ? (float)(_sumY[k] / _count[k]) : 0f;
        }
    }
}
