namespace Trailcast.Platform.Interop;

/// <summary>
/// The desktop's message locale as an IETF language tag. The first of LC_ALL, LC_MESSAGES and LANG
/// that is set and not empty decides, as for any program's messages; its POSIX form
/// (language[_TERRITORY][.codeset][@modifier]) becomes language[-TERRITORY]. The C and POSIX
/// locales, an unreadable value and no setting at all give <see cref="Fallback"/>.
/// </summary>
public static class SystemLocale
{
    /// <summary>The tag used when the settings name no language.</summary>
    public const string Fallback = "en-US";

    private static readonly string[] s_variables = ["LC_ALL", "LC_MESSAGES", "LANG"];

    /// <summary>The tag the locale variables give, read through <paramref name="variable"/>.</summary>
    public static string LanguageTagFrom(Func<string, string?> variable)
    {
        foreach (var name in s_variables)
        {
            if (variable(name) is { Length: > 0 } value)
                return FromPosixLocale(value) ?? Fallback;
        }
        return Fallback;
    }

    /// <summary>"zh_TW.UTF-8" gives "zh-TW", "de" gives "de"; C, POSIX and malformed names give null.</summary>
    public static string? FromPosixLocale(string value)
    {
        var end = value.IndexOfAny(['.', '@']);
        var name = end < 0 ? value : value[..end];
        if (name is "C" or "POSIX")
            return null;
        var separator = name.IndexOf('_');
        var language = separator < 0 ? name : name[..separator];
        var territory = separator < 0 ? null : name[(separator + 1)..];
        if (language.Length is < 2 or > 3 || !IsAsciiLetters(language))
            return null;
        if (territory is null)
            return language.ToLowerInvariant();
        var isRegion = territory.Length == 2 && IsAsciiLetters(territory) || territory.Length == 3 && territory.All(char.IsAsciiDigit);
        return isRegion ? language.ToLowerInvariant() + "-" + territory.ToUpperInvariant() : null;
    }

    private static bool IsAsciiLetters(string text) => text.All(char.IsAsciiLetter);
}
