using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;

namespace Trailcast.Platform.Text;

/// <summary>
/// The fonts text can name, read from the resources' fonts/ folder on first use: the Lato family
/// under the names the screens use ("lato_regular SDF", "lato_bold SDF", ...), the CJK fallback
/// and the icon font. A code point that a face lacks is taken from the fallback faces. A face
/// whose file is missing is replaced by a stand-in with one warning. Main thread only.
/// </summary>
public sealed class FontRegistry
{
    /// <summary>The face labels use when they name none.</summary>
    public const string DefaultFontName = "lato_regular SDF";

    /// <summary>The icon font (named glyphs: see <see cref="IconGlyphs"/>).</summary>
    public const string IconFontName = "material_icons";

    private readonly Resources _resources;
    private readonly Dictionary<string, string> _files = new(StringComparer.OrdinalIgnoreCase);
    private readonly Dictionary<string, FontFace> _faces = new(StringComparer.OrdinalIgnoreCase);
    private readonly List<string> _fallbacks = ["lato_regular SDF", "wqy_microhei"];
    private readonly Dictionary<string, (string Bold, string Italic)> _variants = new(StringComparer.OrdinalIgnoreCase);

    public FontRegistry(Resources resources)
    {
        _resources = resources;
        foreach (var (face, bold, italic) in LatoFaces)
        {
            _files[$"lato_{face} SDF"] = $"Lato-{Capitalised(face)}.ttf";
            _variants[$"lato_{face} SDF"] = ($"lato_{bold} SDF", $"lato_{italic} SDF");
        }
        _files["wqy_microhei"] = "wqy-microhei.ttc";
        _files[IconFontName] = "MaterialIcons-Regular.ttf";
    }

    // Each Lato face, the face its bold text uses and the face its italic text uses.
    private static readonly (string Face, string Bold, string Italic)[] LatoFaces =
    [
        ("light", "bold", "italic"), ("regular", "bold", "italic"), ("medium", "bold", "italic"),
        ("semibold", "black", "bolditalic"), ("bold", "black", "bolditalic"), ("black", "black", "bolditalic"),
        ("italic", "bolditalic", "italic"), ("bolditalic", "bolditalic", "bolditalic"),
    ];

    internal GlyphAtlas Atlas { get; } = new();

    /// <summary>Makes a font file known under a name.</summary>
    public void Register(string name, string fileName) => _files[name] = fileName;

    public bool IsKnown(string name) => _files.ContainsKey(name);

    /// <summary>The face of a name; an unknown name gives the default face.</summary>
    public FontFace Face(string name)
    {
        if (_faces.TryGetValue(name, out var face))
            return face;
        if (!_files.ContainsKey(name))
            return Face(DefaultFontName);
        face = Load(name);
        _faces[name] = face;
        if (_variants.TryGetValue(name, out var variants))
        {
            face.Bold = string.Equals(variants.Bold, name, StringComparison.OrdinalIgnoreCase) ? face : Face(variants.Bold);
            face.Italic = string.Equals(variants.Italic, name, StringComparison.OrdinalIgnoreCase) ? face : Face(variants.Italic);
        }
        return face;
    }

    /// <summary>The face and glyph that show a code point: the face's own, else the first fallback that has it, else the face's missing-glyph box.</summary>
    public (FontFace Face, int Glyph) Resolve(FontFace face, int codepoint)
    {
        var glyph = face.GlyphOf(codepoint);
        if (glyph != 0 || !face.IsLoaded)
            return (face, glyph);
        foreach (var name in _fallbacks)
        {
            var fallback = Face(name);
            if (fallback == face || !fallback.IsLoaded)
                continue;
            var fallbackGlyph = fallback.GlyphOf(codepoint);
            if (fallbackGlyph != 0)
                return (fallback, fallbackGlyph);
        }
        return (face, 0);
    }

    private FontFace Load(string name)
    {
        var file = _files[name];
        try
        {
            return FontFace.Load(name, _faces.Count + 1, File.ReadAllBytes(_resources.PathOf(Path.Combine("fonts", file))));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or InvalidDataException or ArgumentException)
        {
            Log.Warning($"Font '{name}' ({file}) is not available ({exception.Message}); text in it is laid out without glyphs.");
            return FontFace.Missing(name, _faces.Count + 1);
        }
    }

    private static string Capitalised(string face) => face switch
    {
        "semibold" => "Semibold",
        "bolditalic" => "BoldItalic",
        _ => char.ToUpperInvariant(face[0]) + face[1..],
    };
}
