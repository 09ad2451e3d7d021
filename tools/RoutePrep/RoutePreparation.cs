using System.Collections.Concurrent;
using OpenCvSharp;
using Trailcast.MotionField;

namespace Trailcast.Tools.RoutePrep;

/// <summary>
/// Decodes the input scaled to the picture area, estimates the field between each frame and the
/// next, writes picture plus field rows in order to the encoder, and the description JSON next to
/// the output. The last frame, having no next one, gets a zero field.
/// Three stages overlap: a reader thread keeps the decoder busy, the main thread estimates a batch
/// of frame pairs at once (one pair per core), and a writer thread feeds the encoder the batch
/// before. Run one after the other, the decoder and the encoder would each wait while the flows
/// are worked out. A progress other than the console's can follow it, and a cancellation stops
/// it (<see cref="OperationCanceledException"/>).
/// </summary>
public sealed class RoutePreparation(Options options, IPreparationProgress? progress = null, CancellationToken cancellation = default)
{
    // Batches in flight besides the one being estimated: one being read, one being written.
    const int BatchesAhead = 2;

    public int Run()
    {
        var probe = VideoProbe.Of(options.Input);
        // Read first: a track that cannot be used fails before the long work starts.
        var track = options.Gpx is null ? null : GpxTrack.Read(options.Gpx, options.GpxOffset, probe.DurationSeconds > 0 ? probe.DurationSeconds : null);
        int width = MotionRows.FrameWidthFor(options.FrameHeight, probe.DisplayAspect);
        int frameHeight = options.FineField ? MotionRows.FineFrameHeight(options.FrameHeight) : options.FrameHeight;
        var layout = FieldLayout.ForFrame(width, frameHeight);
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(options.Output))!);
        if (progress is null)
        {
            Console.Error.WriteLine($"RoutePrep: {options.Input}: {probe.Width}x{probe.Height} at {probe.FramesPerSecond:0.###} fps, about {probe.FrameCountEstimate} frames");
            Console.Error.WriteLine($"RoutePrep: route frame {width}x{frameHeight}, picture {width}x{layout.PictureHeight}, field grid {layout.GridColumns}x{layout.GridRows}");
        }

        Cv2.SetNumThreads(1);
        int batch = Math.Max(2, Environment.ProcessorCount);
        var flows = new DenseFlow[batch];
        var fields = new SymmetricField[batch];
        for (int n = 0; n < batch; n++) (flows[n], fields[n]) = (new DenseFlow(width, options.FineField),
            options.FineField ? new SymmetricField(layout, FieldLayout.ForFrame(width, options.FrameHeight)) : new SymmetricField(layout));
        var report = progress ?? new ConsolePreparationProgress("RoutePrep");
        report.Frames(0, Math.Max(1, probe.FrameCountEstimate));

        // Pictures and grids circulate: free → read → estimated → written → free.
        var freePictures = new BlockingCollection<YuvFrame>();
        for (int n = 0; n < (BatchesAhead + 1) * batch + 2; n++) freePictures.Add(new YuvFrame(width, layout.PictureHeight));
        var freeGrids = new BlockingCollection<VectorGrid>();
        for (int n = 0; n < (BatchesAhead + 1) * batch + 1; n++) freeGrids.Add(new VectorGrid(layout));
        var decoded = new BlockingCollection<YuvFrame>();
        var estimated = new BlockingCollection<(YuvFrame Picture, VectorGrid Grid)>();
        using var stop = CancellationTokenSource.CreateLinkedTokenSource(cancellation);

        using var source = RawVideoSource.Open(options.Input, width, layout.PictureHeight);
        using var encoder = RouteEncoder.Start(options.Output, layout, probe.FramesPerSecond, options.Crf, options.Preset);
        var reader = Task.Run(() => Read(source, freePictures, decoded, stop.Token));
        int done = 0;
        var writer = Task.Run(() =>
        {
            var frame = new YuvFrame(width, frameHeight);
            foreach (var (picture, grid) in estimated.GetConsumingEnumerable(stop.Token))
            {
                frame.CopyPictureFrom(picture);
                FieldWriter.Write(layout, grid, frame);
                encoder.Write(frame);
                report.Frames(Interlocked.Increment(ref done), null);
                freePictures.Add(picture);
                freeGrids.Add(grid);
            }
        });

        // A stage that fails stops the others; its error, not their cancellation, is what is reported.
        reader.ContinueWith(_ => stop.Cancel(), TaskContinuationOptions.OnlyOnFaulted);
        writer.ContinueWith(_ => stop.Cancel(), TaskContinuationOptions.OnlyOnFaulted);
        try
        {
            Estimate(decoded, estimated, freeGrids, flows, fields, width, layout.PictureHeight, stop.Token);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
        }
        catch
        {
            stop.Cancel();
            estimated.CompleteAdding();
            WaitQuietly(reader, writer);
            throw;
        }
        estimated.CompleteAdding();
        WaitQuietly(reader, writer);
        cancellation.ThrowIfCancellationRequested();
        RaiseFirstFailure(reader, writer);
        if (done < 2)
        {
            // No route is left behind: the encoder's file of one frame is removed with it.
            encoder.Dispose();
            File.Delete(options.Output);
            throw new ToolException($"{options.Input} is too short: a route needs at least 2 frames");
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

    static void WaitQuietly(params Task[] tasks) => Task.WhenAll(tasks).ContinueWith(_ => { }).Wait();

    static void RaiseFirstFailure(params Task[] tasks)
    {
        foreach (var task in tasks)
            if (task.Exception?.InnerException is { } error and not OperationCanceledException)
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(error);
        foreach (var task in tasks) task.GetAwaiter().GetResult();
    }

    static void Read(RawVideoSource source, BlockingCollection<YuvFrame> free, BlockingCollection<YuvFrame> decoded, CancellationToken stop)
    {
        try
        {
            while (true)
            {
                var picture = free.Take(stop);
                if (!source.Read(picture)) break;
                decoded.Add(picture, stop);
            }
        }
        finally
        {
            decoded.CompleteAdding();
        }
    }

    // Takes decoded pictures a batch at a time and hands each on with its field, in order; the
    // last picture of a batch is the first of the next one's pairs, so it waits for that batch.
    static void Estimate(BlockingCollection<YuvFrame> decoded, BlockingCollection<(YuvFrame, VectorGrid)> estimated, BlockingCollection<VectorGrid> freeGrids,
        DenseFlow[] flows, SymmetricField[] fields, int width, int pictureHeight, CancellationToken stop)
    {
        int batch = flows.Length;
        var pictures = new YuvFrame[batch + 1];
        var grids = new VectorGrid[batch];
        if (!decoded.TryTake(out pictures[0]!, Timeout.Infinite, stop)) return;
        while (true)
        {
            int loaded = 1;
            while (loaded <= batch && decoded.TryTake(out pictures[loaded]!, Timeout.Infinite, stop)) loaded++;
            int pairs = loaded - 1;
            for (int n = 0; n < pairs; n++) grids[n] = freeGrids.Take(stop);
            Parallel.For(0, pairs, n =>
            {
                flows[n].Compute(pictures[n].Data, pictures[n + 1].Data, width, pictureHeight);
                fields[n].ToGrid(flows[n].Forward, flows[n].Backward, flows[n].PictureA, flows[n].PictureB, pictures[n].Data, pictures[n + 1].Data, grids[n]);
            });
            for (int n = 0; n < pairs; n++) estimated.Add((pictures[n], grids[n]), stop);
            if (pairs < batch)
            {
                var last = freeGrids.Take(stop);
                last.Clear();
                estimated.Add((pictures[pairs], last), stop);
                return;
            }
            pictures[0] = pictures[pairs];
        }
    }
}
