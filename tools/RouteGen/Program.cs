using Trailcast.MotionField;
using Trailcast.Tools.RouteGen;

// Renders the procedural demo route (road through rolling hills, trees, posts, sky, haze) and
// writes it as a route video with its exact motion field and description JSON, or, with
// --ground-truth, just the pictures losslessly for the interpolation benchmark.
try
{
    var options = Options.Parse(args);
    return Generate(options);
}
catch (ToolException e)
{
    Console.Error.WriteLine($"RouteGen: {e.Message}");
    return 1;
}

static int Generate(Options o)
{
    const double displayAspect = 16.0 / 9.0;
    int width = MotionRows.FrameWidthFor(o.FrameHeight, displayAspect);
    var layout = FieldLayout.ForFrame(width, o.FrameHeight);
    var path = new CameraPath(o.Speed, width, layout.PictureHeight, (float)displayAspect);
    int frames = (int)Math.Round(o.Seconds * o.FramesPerSecond);
    string target = o.GroundTruth ?? o.Output;
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);

    var renderer = new FrameRenderer();
    var picture = new FrameBuffers(width, layout.PictureHeight, withColour: true, withPoints: false);
    var frame = new YuvFrame(width, o.GroundTruth is null ? o.FrameHeight : layout.PictureHeight);
    var flow = o.GroundTruth is null ? new ExactFlow(layout, subsample: 4) : null;
    var grid = new VectorGrid(layout);
    using RouteEncoder? encoder = o.GroundTruth is null ? RouteEncoder.Start(o.Output, layout, o.FramesPerSecond, o.Crf, o.Preset) : null;
    using GroundTruthWriter? truth = o.GroundTruth is null ? null : new GroundTruthWriter(o.GroundTruth, width, layout.PictureHeight, o.FramesPerSecond, displayAspect);

    var progress = new ProgressReport("RouteGen", frames);
    for (int k = 0; k < frames; k++)
    {
        double t = k / o.FramesPerSecond, step = 1 / o.FramesPerSecond;
        renderer.Render(path.At(t), picture);
        YuvConvert.Write(picture.Colour, width, layout.PictureHeight, frame);
        if (flow is not null)
        {
            flow.Compute(path.At(t), path.At(t + step / 2), path.At(t + step), picture.Colour, grid);
            FieldWriter.Write(layout, grid, frame);
            encoder!.Write(frame);
        }
        else
        {
            truth!.Write(frame);
        }
        progress.Update(k + 1);
    }
    encoder?.Finish();
    truth?.Finish();
    progress.Done(frames);
    if (o.GroundTruth is null)
    {
        string json = VideoDescription.PathNextTo(o.Output);
        VideoDescription.Write(json, o.Output, "Rolling hills (demo route)", layout.MotionRows,
            $"Procedural {width}x{o.FrameHeight} route, {o.Seconds:0.#} s at {o.FramesPerSecond:0.##} fps, exact motion field");
        Console.WriteLine($"wrote {o.Output} and {json}");
    }
    else
    {
        Console.WriteLine($"wrote {o.GroundTruth}");
    }
    return 0;
}
