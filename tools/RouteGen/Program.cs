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
    if (o.DescribeOnly)
    {
        Describe(o, width, layout, path);
        return 0;
    }
    int frames = (int)Math.Round(o.Seconds * o.FramesPerSecond);
    string target = o.GroundTruth ?? o.Output;
    Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(target))!);

    using RouteEncoder? encoder = o.GroundTruth is null ? RouteEncoder.Start(o.Output, layout, o.FramesPerSecond, o.Crf, o.Preset) : null;
    using GroundTruthWriter? truth = o.GroundTruth is null ? null : new GroundTruthWriter(o.GroundTruth, width, layout.PictureHeight, o.FramesPerSecond, displayAspect);

    // Frames in flight, written strictly in order.
    const int window = 3;
    var workers = new FrameWorker[window];
    for (int n = 0; n < window; n++) workers[n] = new FrameWorker(layout, path, o.FramesPerSecond, withField: o.GroundTruth is null);
    var running = new Task?[window];
    var progress = new ProgressReport("RouteGen", frames);
    int written = 0;
    void WriteNext()
    {
        int slot = written % window;
        running[slot]!.GetAwaiter().GetResult();
        if (encoder is not null) encoder.Write(workers[slot].Frame);
        else truth!.Write(workers[slot].Frame);
        progress.Update(++written);
    }
    for (int k = 0; k < frames; k++)
    {
        int slot = k % window;
        if (running[slot] is not null) WriteNext();
        int frame = k;
        running[slot] = Task.Run(() => workers[slot].Render(frame));
    }
    while (written < frames) WriteNext();
    encoder?.Finish();
    truth?.Finish();
    progress.Done(frames);
    if (o.GroundTruth is null)
    {
        Describe(o, width, layout, path);
    }
    else
    {
        Console.WriteLine($"wrote {o.GroundTruth}");
    }
    return 0;
}

// The description next to the video, with the distance marks of the path the camera took and the road's height at each.
static void Describe(Options o, int width, FieldLayout layout, CameraPath path)
{
    string json = VideoDescription.PathNextTo(o.Output);
    VideoDescription.Write(json, o.Output, "Rolling hills (demo route)", layout.MotionRows,
        $"Procedural {width}x{o.FrameHeight} route, {o.Seconds:0.#} s at {o.FramesPerSecond:0.##} fps, exact motion field",
        path.DistanceMarks(o.Seconds), path.Elevations(o.Seconds));
    Console.WriteLine($"wrote {json}");
}
