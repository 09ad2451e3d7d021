using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Trailcast.Platform.Interop;

/// <summary>
/// Reads JSON strings from outside that may hold an escaped lone surrogate ("\ud800"), which the
/// JSON reader refuses ("Cannot read incomplete UTF-16 JSON text"): such a surrogate reads as
/// U+FFFD and the rest of the text is kept, so one broken name does not cost its whole message.
/// </summary>
public static class JsonStrings
{
    /// <summary>The text of a JSON string element, every surrogate without a partner as U+FFFD.</summary>
    public static string Read(JsonElement element)
    {
        try
        {
            return element.GetString()!;
        }
        catch (InvalidOperationException) when (element.ValueKind == JsonValueKind.String)
        {
            return DecodeWithReplacement(element.GetRawText());
        }
    }

    // A JSON string token (quotes included, already checked by the parser) decoded by hand.
    private static string DecodeWithReplacement(string token)
    {
        var text = new StringBuilder(token.Length);
        for (var i = 1; i < token.Length - 1; i++)
        {
            var c = token[i];
            if (c != '\\')
            {
                text.Append(c);
                continue;
            }
            var escape = token[++i];
            if (escape != 'u')
            {
                text.Append(escape switch { 'b' => '\b', 'f' => '\f', 'n' => '\n', 'r' => '\r', 't' => '\t', _ => escape });
                continue;
            }
            text.Append((char)int.Parse(token.AsSpan(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture));
            i += 4;
        }
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
                i++;
            else if (char.IsSurrogate(text[i]))
                text[i] = '\uFFFD';
        }
        return text.ToString();
    }
}
