using System.Globalization;
using Trailcast.Platform.Scene;

namespace Trailcast.Platform.Text;

/// <summary>
/// The icon font's glyph names ("play_arrow", "bluetooth", "volume_up", ...), read from
/// fonts/MaterialIcons-Regular.codepoints (one "name hex" pair a line, written at set-up from the
/// font package's name list). Main thread only.
/// </summary>
public sealed class IconGlyphs
{
    public const string CodepointsFile = "MaterialIcons-Regular.codepoints";

    private readonly Resources _resources;
    private Dictionary<string, int>? _byName;

    public IconGlyphs(Resources resources) => _resources = resources;

    /// <summary>The code point of a named icon, or 0 for an unknown name.</summary>
    public int CodepointOf(string name)
    {
        _byName ??= Load();
        return _byName.GetValueOrDefault(name);
    }

    /// <summary>Number of names known.</summary>
    public int Count => (_byName ??= Load()).Count;

    private Dictionary<string, int> Load()
    {
        var names = new Dictionary<string, int>(StringComparer.Ordinal);
        string? text;
        try
        {
            text = _resources.LoadText(Path.Combine("fonts", CodepointsFile));
        }
        catch (IOException)
        {
            text = null;
        }
        if (text is null)
        {
            Logging.Log.Warning($"Icon names ({CodepointsFile}) are not available; icons are not drawn.");
            return names;
        }
        foreach (var line in text.Split('\n'))
        {
            var parts = line.Trim().Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 2 && int.TryParse(parts[1], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var codepoint))
                names[parts[0]] = codepoint;
        }
        return names;
    }
}
