using Trailcast.MotionField;

namespace Trailcast.Tools.RouteGen;

/// <summary>
/// Everything one frame in flight needs: renders the picture of frame k, converts it to 4:2:0
/// and, for a route video, adds the exact field to the next frame. Several workers run at once
/// so that the short serial parts of one frame overlap the parallel parts of another.
/// </summary>
sealed class FrameWorker(FieldLayout layout, CameraPath path, double framesPerSecond, bool withField)
{
    readonly FrameRenderer _renderer = new();
    readonly FrameBuffers _picture = new(layout.FrameWidth, layout.PictureHeight, withColour: true, withPoints: false);
    readonly ExactFlow? _flow = withField ? new ExactFlow(layout, subsample: 4) : null;
    readonly VectorGrid _grid = new(layout);

    /// <summary>The finished frame: picture and field rows, or the picture alone without a field.</summary>
    public YuvFrame Frame { get; } = new(layout.FrameWidth, withField ? layout.FrameHeight : layout.PictureHeight);

    public void Render(int k)
    {
        double t = k / framesPerSecond, step = 1 / framesPerSecond;
        _renderer.Render(path.At(t), _picture);
        YuvConvert.Write(_picture.Colour, layout.FrameWidth, layout.PictureHeight, Frame);
        if (_flow is null) return;
        _flow.Compute(path.At(t), path.At(t + step / 2), path.At(t + step), _picture.Colour, _grid);
        FieldWriter.Write(layout, _grid, Frame);
    }
}
