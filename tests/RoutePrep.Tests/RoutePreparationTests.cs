/*
 * Runs the whole route preparation on generated clips and checks the video and JSON it leaves.
 * Clip or BoxClip has ffmpeg write a lossless input, RoutePreparation turns it into a route video,
 * and Frames decodes both so that MeanLumaDifference can compare the pictures and FieldReader can
 * read the vectors back from the rows below. The tests therefore need ffmpeg and take real
 * encoding time.
 */
using System.Globalization;
using Trailcast.MotionField;

namespace Trailcast.Tools.RoutePrep.Tests;

/// <summary>Route preparation of small clips made with ffmpeg, each in a folder of its own.</summary>
public sealed class RoutePreparationTests : IDisposable
{
    const int Width = 640, FrameHeight = 480;
    readonly string _folder = Path.Combine(Path.GetTempPath(), $"routeprep-{Guid.NewGuid():N}");
    /// <summary>
    /// The layout of the plain field: 450 picture rows in a frame of 480. The fine-field test
    /// builds its own layout for the taller frame.
    /// </summary>
    readonly FieldLayout _layout = FieldLayout.ForFrame(Width, FrameHeight);

    public RoutePreparationTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // A 4:3 clip whose frames all differ (ffmpeg's test pattern moves and counts), stored losslessly.
    string Clip(int frames)
    {
        string path = Path.Combine(_folder, "input.mkv");
        using var ffmpeg = ToolProcess.Start("ffmpeg", [
            "-v", "error", "-nostdin", "-y", "-f", "lavfi", "-i", "testsrc2=size=640x480:rate=30",
            "-frames:v", frames.ToString(CultureInfo.InvariantCulture), "-c:v", "ffv1", path], pipeInput: false, pipeOutput: false);
        // Waiting here makes sure the file is complete before a test reads it, and turns an ffmpeg
        // failure into a failure of the test.
        ffmpeg.WaitForSuccess();
        return path;
    }

    /// <summary>
    /// The size is the one to decode to: the 480-row input is opened at 450 rows so that it lines
    /// up with the picture part of the route.
    /// </summary>
    List<YuvFrame> Frames(string path, int width, int height)
    {
        var frames = new List<YuvFrame>();
        using var source = RawVideoSource.Open(path, width, height);
        // Read fills the frame it is given, so each pass needs a new one; with a shared frame the
        // list would hold the last picture many times over.
        for (var frame = new YuvFrame(width, height); source.Read(frame); frame = new YuvFrame(width, height)) frames.Add(frame);
        source.Finish();
        return frames;
    }

    static double MeanLumaDifference(YuvFrame route, YuvFrame picture)
    {
        // The loop runs over the picture's luma only. The route frame is taller but equally wide,
        // so its first rows are the picture and the field rows are left out. The arguments can't
        // be swapped: the shorter frame must come second.
        long sum = 0;
        for (int i = 0; i < picture.LumaSize; i++) sum += Math.Abs(route.Data[i] - picture.Data[i]);
        return (double)sum / picture.LumaSize;
    }

    /// <summary>
    /// 23 frames make 22 pairs, one more than 21 cores take in a batch, so the order across a batch
    /// boundary is tested too; 2 frames make a single pair.
    /// </summary>
    [Theory]
    [InlineData(23)]
    [InlineData(2)]
    public void Every_frame_comes_out_once_in_order_and_the_last_one_has_a_zero_field(int frames)
    {
        // More frames than one batch of pairs (one per core) on any machine of up to 21 cores, and the fewest there can be.
        string input = Clip(frames), output = Path.Combine(_folder, "route.mp4");

        int status = new RoutePreparation(Options.Parse([input, output, "--height", "480"])).Run();

        Assert.Equal(0, status);
        var pictures = Frames(input, Width, _layout.PictureHeight);
        var route = Frames(output, Width, FrameHeight);
        Assert.Equal(frames, pictures.Count);
        Assert.Equal(frames, route.Count);
        for (int k = 0; k < frames; k++)
        {
            double same = MeanLumaDifference(route[k], pictures[k]);
            // Comparing with the neighbours, not with a fixed limit, allows for the loss of
            // encoding and still catches a frame that is dropped, doubled or swapped. The bounds
            // keep to the neighbours that exist: frame 0 is compared with frame 1 only.
            for (int other = Math.Max(0, k - 1); other <= Math.Min(frames - 1, k + 1); other++)
                if (other != k) Assert.True(same < MeanLumaDifference(route[k], pictures[other]), $"route frame {k} looks more like input frame {other}");
        }
        var grid = new VectorGrid(_layout);
        // The last frame has no successor to move towards, so its vectors must read as zero, give
        // or take 0.1 pixel.
        FieldReader.Read(_layout, route[^1].Luma, Width, grid);
        Assert.All(grid.X.Concat(grid.Y), v => Assert.InRange(v, -0.1f, 0.1f));
        // The same grid is filled again from the first frame. Motion there shows that the zeros
        // above aren't just a field that is empty throughout.
        FieldReader.Read(_layout, route[0].Luma, Width, grid);
        Assert.Contains(grid.X.Concat(grid.Y), v => Math.Abs(v) > 1f);
        Assert.True(File.Exists(Path.ChangeExtension(output, ".json")));
    }

    // A still picture (the test pattern's first frame) with a small white square crossing it at
    // BoxStep pixels a frame, stored losslessly.
    const int BoxSize = 12, BoxStep = 10, BoxX = 200, BoxY = 240;

    string BoxClip(int frames)
    {
        string path = Path.Combine(_folder, "box.mkv");
        // One frame of the pattern is looped without end and given new timestamps, and the square
        // is laid over it at x = 200 + 10n. Neither source ends by itself, so the frame count
        // passed to ffmpeg sets the length.
        string graph = string.Create(CultureInfo.InvariantCulture,
            $"testsrc2=size=640x480:rate=30,trim=end_frame=1,loop=loop=-1:size=1,setpts=N/30/TB[still];color=white:size={BoxSize}x{BoxSize}:rate=30[box];[still][box]overlay=x={BoxX}+{BoxStep}*n:y={BoxY}:shortest=1");
        using var ffmpeg = ToolProcess.Start("ffmpeg", [
            "-v", "error", "-nostdin", "-y", "-filter_complex", graph,
            "-frames:v", frames.ToString(CultureInfo.InvariantCulture), "-c:v", "ffv1", path], pipeInput: false, pipeOutput: false);
        ffmpeg.WaitForSuccess();
        return path;
    }

    [Fact]
    public void A_fine_field_keeps_the_picture_under_more_field_rows_and_carries_a_small_squares_motion_where_the_square_is()
    {
        string input = BoxClip(6), output = Path.Combine(_folder, "fine.mp4");

        int status = new RoutePreparation(Options.Parse([input, output, "--height", "480", "--fine-field"])).Run();

        Assert.Equal(0, status);
        int frameHeight = MotionRows.FineFrameHeight(FrameHeight);
        var layout = FieldLayout.ForFrame(Width, frameHeight);
        Assert.Equal(_layout.PictureHeight, layout.PictureHeight);
        Assert.Equal((Width, frameHeight), (VideoProbe.Of(output).Width, VideoProbe.Of(output).Height));
        // 102 is the fine frame's 552 rows less the 450 of the picture.
        Assert.Contains("\"motionFlow\": 102", File.ReadAllText(Path.ChangeExtension(output, ".json")));
        var pictures = Frames(input, Width, layout.PictureHeight);
        var route = Frames(output, Width, frameHeight);
        Assert.Equal(pictures.Count, route.Count);
        // The encoding is lossy, so a mean difference of up to 2 luma levels is accepted.
        for (int k = 0; k < route.Count; k++) Assert.InRange(MeanLumaDifference(route[k], pictures[k]), 0, 2);

        // Half-way between frames 2 and 3 the square's centre is half a step past frame 2's. The
        // points that carry its motion lie around it; the still picture elsewhere keeps zero.
        var grid = new VectorGrid(layout);
        FieldReader.Read(layout, route[2].Luma, Width, grid);
        double scaleY = (double)layout.PictureHeight / FrameHeight;
        // The centre is at x = 200 + 25 + 6 = 231. In y it is 246 in the clip, which scaling from
        // 480 to 450 rows brings to 230.6.
        double boxX = BoxX + 2.5 * BoxStep + BoxSize / 2.0, boxY = (BoxY + BoxSize / 2.0) * scaleY;
        var moving = new List<(double X, double Y, float Vx, float Vy)>();
        for (int j = 0; j < layout.GridRows; j++)
            for (int i = 0; i < layout.GridColumns; i++)
            {
                int k = j * layout.GridColumns + i;
                var (x, y) = layout.GridPointPosition(i, j);
                // A point counts as moving above 5 pixels in all, half the square's step. Slower
                // points must be almost still only when more than 48 pixels away in x or y, so the
                // blurred edge around the square isn't judged.
                if (Math.Abs(grid.X[k]) + Math.Abs(grid.Y[k]) > BoxStep / 2.0) moving.Add((x, y, grid.X[k], grid.Y[k]));
                else if (Math.Abs(x - boxX) > 48 || Math.Abs(y - boxY) > 48) Assert.InRange(Math.Abs(grid.X[k]) + Math.Abs(grid.Y[k]), 0, 0.5f);
            }
        // This has to come first: Assert.All passes on an empty list, and MaxBy would throw on
        // one.
        Assert.NotEmpty(moving);
        Assert.All(moving, p => Assert.True(Math.Abs(p.X - boxX) < 30 && Math.Abs(p.Y - boxY) < 30, $"({p.X:F0}, {p.Y:F0}) moves"));
        var fastest = moving.MaxBy(p => p.Vx);
        Assert.InRange(fastest.Vx, BoxStep - 2f, BoxStep + 1.5f);
        Assert.InRange(fastest.Vy, -1f, 1f);
    }

    [Fact]
    public void A_clip_of_one_frame_is_refused_as_too_short()
    {
        string input = Clip(1), output = Path.Combine(_folder, "route.mp4");

        // One frame gives no pair to measure. The run must fail before it leaves a video or a
        // description behind.
        var error = Assert.Throws<ToolException>(() => new RoutePreparation(Options.Parse([input, output, "--height", "480"])).Run());

        Assert.Contains("too short", error.Message);
        Assert.False(File.Exists(output));
        Assert.False(File.Exists(Path.ChangeExtension(output, ".json")));
    }
}
