namespace Trailcast.MotionField;

/// <summary>How many rows under the picture hold the motion field, by full frame height.</summary>
public static class MotionRows
{
    /// <summary>The frame heights a route video may have.</summary>
    public static readonly int[] SupportedFrameHeights = [1080, 720, 480];

    /// <summary>Motion-field rows for a frame of <paramref name="frameHeight"/> rows (80 for unknown heights, as the player assumes).</summary>
    public static int ForFrameHeight(int frameHeight) => frameHeight switch
    {
        1080 => 80,
        720 => 50,
        480 => 30,
        FineField1080 => 296,
        FineField720 => 194,
        FineField480 => 102,
        _ => 80,
    };

    // A fine field keeps the picture of its height and adds field rows under it: four times the
    // slots, a grid cell about half as wide each way (some 11 px at 1080 and 720, 12 px at 480).
    // A frame height of its own tells a reader which rows hold what.
    const int FineField1080 = 1296, FineField720 = 864, FineField480 = 552;

    /// <summary>Frame height of a route with a fine field whose picture is that of a <paramref name="frameHeight"/> frame.</summary>
    public static int FineFrameHeight(int frameHeight) => frameHeight switch
    {
        1080 => FineField1080,
        720 => FineField720,
        480 => FineField480,
        _ => throw new ArgumentOutOfRangeException(nameof(frameHeight), frameHeight, "no fine field for this height"),
    };

    /// <summary>Picture rows of a frame of <paramref name="frameHeight"/> rows.</summary>
    public static int PictureHeight(int frameHeight) => frameHeight - ForFrameHeight(frameHeight);

    /// <summary>Frame width for a frame height and the source's display aspect ratio, rounded to an even number.</summary>
    public static int FrameWidthFor(int frameHeight, double displayAspect)
    {
        if (!(displayAspect > 0)) throw new ArgumentOutOfRangeException(nameof(displayAspect));
        return Math.Max(2, (int)Math.Round(frameHeight * displayAspect / 2.0) * 2);
    }
}
