using System.Globalization;
using Trailcast.Platform.Localization;

namespace Trailcast.App;

/// <summary>The player's string table for a host in this process that shows cards of its own.</summary>
public static class HostStrings
{
    /// <summary>Looks up the player's string table in the launch language ("language_code", else the system's, else English).</summary>
    public static Func<string, string> Localizer()
    {
        var service = new LocalizationService(Path.Combine(AppContext.BaseDirectory, "assets", "strings"));
        var code = RouteTerrainSource.ReadStringExtra("language_code") is { Length: > 0 } launch ? launch : CultureInfo.CurrentUICulture.Name;
        service.SelectedLocale = service.GetLocale(code) ?? service.GetLocale(code.Split('-')[0]) ?? service.GetLocale("en");
        return key =>
        {
            var text = service.GetLocalizedString("MovraString Table", key);
            return text.Contains(LocalizationService.NoTranslationFound, StringComparison.Ordinal) ? key : text;
        };
    }
}
