using OpenCvSharp;
using Trailcast.MotionField;

namespace Trailcast.Tools.RoutePrep;

/// <summary>
/// Decodes the input scaled to the picture area, estimates the field between each frame and the
/// next (several frame pairs at once, one per core), writes picture plus field rows in order to
/// the encoder, and the description JSON next to the output. The last frame, having no next one,
/// gets a zero field. A progress other than the console's can follow it, and a cancellation stops
/// it between batches of frames (<see cref="OperationCanceledException"/>).
/// </summary>
public sealed class RoutePreparation(Options options, IPreparationProgress? progress = null, CancellationToken cancellation = default)
{
    public int Run()
    {
        var probe = VideoProbe.Of(options.Input);
        // Read first: a track that cannot be used fails before the long work starts.
        var track = options.Gpx is null ? null : GpxTrack.Read(options.Gpx, options.GpxOffset, probe.DurationSeconds > 0 ? probe.DurationSeconds : null);
        int width = MotionRows.FrameWidthFor(options.FrameHeight, probe.DisplayAspect);
        var layout = FieldLayout.ForFrame(width, options.FrameHeight);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(options.Output))!);
        if (progress is null)
        {
            Console.Error.WriteLine($"RoutePrep: {options.Input}: {probe.Width}x{probe.Height} at {probe.FramesPerSecond:0.###} fps, about {probe.FrameCountEstimate} frames");
            Console.Error.WriteLine($"RoutePrep: route frame {width}x{options.FrameHeight}, picture {width}x{layout.PictureHeight}, field grid {layout.GridColumns}x{layout.GridRows}");
        }

        Cv2.SetNumThreads(1);
        int batch = Math.Max(2, Environment.ProcessorCount);
        var pictures = new YuvFrame[batch + 1];
        for (int n = 0; n < pictures.Length; n++) pictures[n] = new YuvFrame(width, layout.PictureHeight);
        var grids = new VectorGrid[batch];
        var flows = new DenseFlow[batch];
        var fields = new SymmetricField[batch];
        for (int n = 0; n < batch; n++) (grids[n], flows[n], fields[n]) = (new VectorGrid(layout), new DenseFlow(), new SymmetricField(layout));
        var frame = new YuvFrame(width, options.FrameHeight);
        var report = progress ?? new ConsolePreparationProgress("RoutePrep");
        report.Frames(0, Math.Max(1, probe.FrameCountEstimate));

        using var source = RawVideoSource.Open(options.Input, width, layout.PictureHeight);
        if (!source.Read(pictures[0]) || !source.Read(pictures[1]))
        {
            source.Dispose();
            throw new ToolException($"{options.Input} is too short: a route needs at least 2 frames");
        }
        int loaded = 2, done = 0;
        using var encoder = RouteEncoder.Start(options.Output, layout, probe.FramesPerSecond, options.Crf, options.Preset);
        bool more = true;
        while (true)
        {
            cancellation.ThrowIfCancellationRequested();
            while (more && loaded < pictures.Length)
            {
                if (source.Read(pictures[loaded])) loaded++;
                else more = false;
            }
            int pairs = loaded - 1;
            Parallel.For(0, pairs, n =>
            {
                flows[n].Compute(pictures[n].Data, pictures[n + 1].Data, width, layout.PictureHeight);
                fields[n].ToGrid(flows[n].Forward, flows[n].Backward, flows[n].PictureA, grids[n]);
            });
            for (int n = 0; n < pairs; n++) Emit(layout, pictures[n], grids[n], frame, encoder, ++done, report);
            if (!more)
            {
                grids[0].Clear();
                Emit(layout, pictures[pairs], grids[0], frame, encoder, ++done, report);
                break;
            }
            (pictures[0], pictures[pairs]) = (pictures[pairs], pictures[0]);
            loaded = 1;
        }
        source.Finish();
        encoder.Finish();
        report.Done(done);
        foreach (var flow in flows) flow.Dispose();

        string json = VideoDescription.PathNextTo(options.Output);
        VideoDescription.Write(json, options.Output, options.Name ?? Path.GetFileNameWithoutExtension(options.Input), layout.MotionRows, distanceMarks: track?.Marks, elevations: track?.Elevations);
        if (progress is null)
            Console.WriteLine($"wrote {options.Output} ({done} frames) and {json}");
        Result = new PreparedRoute(done, probe.DurationSeconds, layout.MotionRows, track);
        return 0;
    }

    /// <summary>What the last <see cref="Run"/> made.</summary>
    public PreparedRoute? Result { get; private set; }

    static void Emit(FieldLayout layout, YuvFrame picture, VectorGrid grid, YuvFrame frame, RouteEncoder encoder, int done, IPreparationProgress progress)
    {
        frame.CopyPictureFrom(picture);
        FieldWriter.Write(layout, grid, frame);
        encoder.Write(frame);
        progress.Frames(done, null);
    }
}
