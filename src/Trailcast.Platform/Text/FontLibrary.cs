using Trailcast.Platform.Logging;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;

namespace Trailcast.Platform.Text;

/// <summary>
/// Fonts by file name from the resources' fonts/ folder, loaded once on first use. A font that
/// cannot be loaded falls back to the renderer's built-in font, with one warning.
/// </summary>
public sealed class FontLibrary
{
    private readonly Resources _resources;
    private readonly IRenderer _renderer;
    private readonly Dictionary<(string, int), FontId> _loaded = [];

    // Glyphs are rasterised at one of these sizes, the smallest not below the size asked for, and
    // drawn smaller from mipmaps; display sizes get the printable ASCII set only, to keep the atlas small.
    private const int TextSize = 64;
    private const int HeadingSize = 128;
    private const int DisplaySize = 240;

    public FontLibrary(Resources resources, IRenderer renderer)
    {
        _resources = resources;
        _renderer = renderer;
    }

    /// <summary>The font in fonts/<paramref name="fileName"/>, rasterised for text drawn at up to <paramref name="pixelSize"/>.</summary>
    public FontId Get(string fileName, float pixelSize = TextSize)
    {
        var baseSize = pixelSize <= TextSize ? TextSize : pixelSize <= HeadingSize ? HeadingSize : DisplaySize;
        if (_loaded.TryGetValue((fileName, baseSize), out var font))
            return font;
        try
        {
            var codepoints = baseSize == DisplaySize ? AsciiCodepoints : LatinCodepoints;
            font = _renderer.LoadFont(_resources.PathOf(Path.Combine("fonts", fileName)), baseSize, codepoints);
        }
        catch (Exception exception) when (exception is IOException or ArgumentException)
        {
            Log.Warning($"Font '{fileName}' is not available ({exception.Message}); using the built-in font.");
            font = FontId.Default;
        }
        _loaded[(fileName, baseSize)] = font;
        return font;
    }

    private static readonly int[] LatinCodepoints = BuildLatin();
    private static readonly int[] AsciiCodepoints = Enumerable.Range(0x20, 0x7F - 0x20).ToArray();

    private static int[] BuildLatin()
    {
        var points = new List<int>();
        for (var c = 0x20; c <= 0x7E; c++)
            points.Add(c);
        for (var c = 0xA0; c <= 0x17F; c++)
            points.Add(c);
        points.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x2212, 0x00B7, 0x2191, 0x2193]);
        return points.ToArray();
    }
}
