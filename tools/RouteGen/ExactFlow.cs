using Trailcast.MotionField;

namespace Trailcast.Tools.RouteGen;

/// <summary>
/// The true symmetric motion field between two frames: the world points seen by the camera
/// half-way between them (rendered at reduced resolution), projected into both frames, their
/// B − A displacements gathered onto the grid with the picture's structure where each point
/// shows in A as weight (see <see cref="GridAccumulator"/>).
/// </summary>
sealed class ExactFlow(FieldLayout layout, int subsample)
{
    readonly FrameRenderer _renderer = new();
    readonly FrameBuffers _points = new(layout.FrameWidth / subsample, layout.PictureHeight / subsample, withColour: false, withPoints: true);
    readonly GridAccumulator _accumulator = new(layout);

    public void Compute(Camera a, Camera middle, Camera b, Vec3[] pictureA, VectorGrid grid)
    {
        _renderer.Render(middle.Resized(_points.Width, _points.Height), _points);
        _accumulator.Clear();
        float scaleX = (float)layout.FrameWidth / _points.Width, scaleY = (float)layout.PictureHeight / _points.Height;
        for (int y = 0; y < _points.Height; y++)
            for (int x = 0; x < _points.Width; x++)
            {
                Vec3 p = _points.Point[y * _points.Width + x];
                var inA = a.Project(p);
                var inB = b.Project(p);
                if (inA.Depth < 0.05f || inB.Depth < 0.05f) continue;
                double weight = GridAccumulator.StructureWeight(Gradient(pictureA, layout.FrameWidth, layout.PictureHeight, inA.X, inA.Y))
                                / ((double)inA.Depth * inA.Depth);
                _accumulator.Add((x + 0.5) * scaleX, (y + 0.5) * scaleY, inB.X - inA.X, inB.Y - inA.Y, weight);
            }
        _accumulator.Resolve(grid);
    }

    // |gx| + |gy| of the picture's luma (0..255) at (x, y) by central differences; 0 outside.
    static double Gradient(Vec3[] picture, int width, int height, float x, float y)
    {
        int px = (int)x, py = (int)y;
        if (px < 1 || py < 1 || px >= width - 1 || py >= height - 1) return 0;
        static float L(Vec3 c) => 0.2126f * c.X + 0.7152f * c.Y + 0.0722f * c.Z;
        int i = py * width + px;
        return 127.5 * (MathF.Abs(L(picture[i + 1]) - L(picture[i - 1])) + MathF.Abs(L(picture[i + width]) - L(picture[i - width])));
    }
}
