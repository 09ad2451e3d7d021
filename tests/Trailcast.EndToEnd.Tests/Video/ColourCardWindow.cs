using System.Globalization;
using Trailcast.Platform.Raylib;
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests.Video;

/// <summary>
/// The real plug-in and the player's own interpolation shader in a window the size of a test card,
/// with test cards coded losslessly in every colour matrix and range the decoder honours: each card
/// once as a plain picture and once above the rows of a still motion field, so that the in-between
/// frame at fraction 0 is the card itself, drawn by the interpolation shader.
/// </summary>
public sealed class ColourCardWindow : WindowTestBase
{
    public const int Width = 320;
    public const int Height = 240;

    // The field rows of a frame of unknown height (the player's default), under the card.
    private const int FieldRows = 80;

    public ColourCardWindow() : base("colour")
    {
        PluginWindow.InstallLibrary();
        Resources = Path.Combine(Folder, "resources");
        Directory.CreateDirectory(Path.Combine(Resources, "shaders"));
        File.Copy(Path.Combine(PlayerProcess.RepositoryRoot, "assets", "shaders", "videoMotionInterpolation.fs"),
            Path.Combine(Resources, "shaders", "videoMotionInterpolation.fs"));
        Thread = new WindowThread(() => new RaylibBackend(Width, Height, "Trailcast colour cards", fullscreen: false));
    }

    public string Resources { get; }

    public WindowThread Thread { get; }

    /// <summary>A fresh process state and engine over the window (call on the window thread).</summary>
    public EngineFixture NewFixture() => new(backend: Thread.Backend, resourcesPath: Resources);

    /// <summary>The card as a plain clip of one second at 5 frames a second, coded without loss.</summary>
    public string PlainClip(ColourCard card) => Clips.Make(Path.Combine(Folder, card.Name + ".mp4"),
        ["-f", "lavfi", "-i", Source(card), "-vf", Conversion(card), .. Coding(card)]);

    /// <summary>The card above a motion field whose every vector is zero (the calibration slot aside).</summary>
    public string FieldClip(ColourCard card) => FieldClip(card, Height, FieldRows);

    /// <summary>
    /// The card, <paramref name="pictureRows"/> high, above <paramref name="fieldRows"/> rows of a
    /// motion field whose every vector is zero.
    /// </summary>
    public string FieldClip(ColourCard card, int pictureRows, int fieldRows)
    {
        // The field's data starts at the first multiple of 8 at least 2 rows below the picture; slot 0
        // holds codes -96 and +96 (luma 32 and 224), every other slot code 0 (luma 128).
        var dataTop = (pictureRows + 2 + 7) / 8 * 8 - pictureRows;
        return Clips.Make(Path.Combine(Folder, $"{card.Name}-{pictureRows}-field-{fieldRows}.mp4"),
        [
            "-f", "lavfi", "-i", Source(card, pictureRows),
            "-f", "lavfi", "-i", $"color=c=black:s={Width}x{fieldRows}:r=5:d=1",
            "-filter_complex", $"[0]{Conversion(card)}[card];"
                + $"[1]format=yuv420p,geq=lum='if(between(Y,{dataTop},{dataTop + 3})*lt(X,8),if(lt(X,4),32,224),128)':cb=128:cr=128[field];"
                + "[card][field]vstack,format=yuv420p",
            .. Coding(card),
        ]);
    }

    protected override void DisposeWindows() => Thread.Dispose();

    private static string Source(ColourCard card, int height = Height) =>
        $"{card.Source}=s={Width}x{height}:r=5:d=1";

    private static string Conversion(ColourCard card) =>
        $"scale=out_color_matrix={(card.Bt709 ? "bt709" : "bt601")}:out_range={(card.FullRange ? "full" : "tv")},format=yuv420p";

    private static string[] Coding(ColourCard card) =>
    [
        "-color_range", card.FullRange ? "pc" : "tv",
        "-colorspace", card.Bt709 ? "bt709" : "smpte170m",
        "-c:v", "libx264", "-preset", "ultrafast", "-qp", "0", "-threads", "1",
        "-g", 5.ToString(CultureInfo.InvariantCulture),
    ];
}

/// <summary>A test card: ffmpeg's source and the colour matrix and range it is coded in.</summary>
public sealed record ColourCard(string Source, bool Bt709, bool FullRange)
{
    public string Name => $"{Source}-{(Bt709 ? "bt709" : "bt601")}-{(FullRange ? "full" : "limited")}";

    public override string ToString() => Name;
}
