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
        _ => 80,
    };

    /// <summary>Frame width for a frame height and the source's display aspect ratio, rounded to an even number.</summary>
    public static int FrameWidthFor(int frameHeight, double displayAspect)
    {
        if (!(displayAspect > 0)) throw new ArgumentOutOfRangeException(nameof(displayAspect));
        return Math.Max(2, (int)Math.Round(frameHeight * displayAspect / 2.0) * 2);
    }
}
