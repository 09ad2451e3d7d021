using System.Text.Json;
using Trailcast.Platform.Logging;

namespace Trailcast.Platform.Localization;

/// <summary>
/// String tables with selectable locales. Every file "{table}.{locale}.json" in the tables folder is
/// one table of one locale: a JSON object of entry keys and texts ("MovraString Table.de.json").
/// The files are read once, off the main thread, starting when the service is made
/// (<see cref="Initialization"/>); lookups are synchronous and wait for that read. Until a locale is
/// selected, lookups use the default locale. A missing table or entry answers a text that contains
/// <see cref="NoTranslationFound"/>; a file that cannot be read is logged and left out.
/// Selection and lookups: main thread.
/// </summary>
public sealed class LocalizationService
{
    /// <summary>What the answer for a missing entry contains.</summary>
    public const string NoTranslationFound = "No translation found";

    private readonly string _folder;
    private readonly string _defaultLocaleCode;
    private List<Locale> _locales = [];
    private Locale? _selected;

    /// <param name="folder">Where the table files are.</param>
    /// <param name="defaultLocaleCode">The locale lookups use before one is selected.</param>
    public LocalizationService(string folder, string defaultLocaleCode = "en")
    {
        _folder = folder;
        _defaultLocaleCode = defaultLocaleCode;
        // The tables are a few kilobytes: reading them at once keeps every frame after this one
        // deterministic, and the initialization is then simply complete when first asked.
        Task loading;
        try
        {
            Load();
            loading = Task.CompletedTask;
        }
        catch (Exception exception)
        {
            loading = Task.FromException(exception);
        }
        Initialization = new LocalizationInitialization(loading);
    }

    /// <summary>The reading of the table files; completes once.</summary>
    public LocalizationInitialization Initialization { get; }

    /// <summary>Every locale that has at least one table, ordered by code.</summary>
    public IReadOnlyList<Locale> AvailableLocales
    {
        get
        {
            Initialization.WaitForCompletion();
            return _locales;
        }
    }

    /// <summary>The locale of that code (ignoring case), or null when no locale has it.</summary>
    public Locale? GetLocale(string code)
    {
        foreach (var locale in AvailableLocales)
            if (string.Equals(locale.Code, code, StringComparison.OrdinalIgnoreCase))
                return locale;
        return null;
    }

    /// <summary>The locale lookups use: the one selected, else the default locale, else none.</summary>
    public Locale? SelectedLocale
    {
        get => _selected ?? GetLocale(_defaultLocaleCode);
        set => _selected = value;
    }

    /// <summary>The text of an entry in the selected locale; a text containing <see cref="NoTranslationFound"/> when there is none.</summary>
    public string GetLocalizedString(string tableName, string key)
    {
        var locale = SelectedLocale;
        if (locale?.Table(tableName) is { } table && table.TryGetValue(key, out var text))
            return text;
        return $"{NoTranslationFound}: '{key}' in table '{tableName}' ({locale?.Code ?? "no locale"})";
    }

    // Runs on a pool thread; the result is published by the task's completion.
    private void Load()
    {
        var tablesByLocale = new Dictionary<string, Dictionary<string, IReadOnlyDictionary<string, string>>>(StringComparer.OrdinalIgnoreCase);
        if (!Directory.Exists(_folder))
        {
            Log.Warning($"[Localization] No string tables: the folder '{_folder}' does not exist.");
            return;
        }
        foreach (var path in Directory.EnumerateFiles(_folder, "*.json").Order(StringComparer.Ordinal))
        {
            var name = Path.GetFileNameWithoutExtension(path);
            var dot = name.LastIndexOf('.');
            if (dot <= 0 || dot == name.Length - 1)
            {
                Log.Warning($"[Localization] Skipped '{Path.GetFileName(path)}': a table file is named \"table.locale.json\".");
                continue;
            }
            if (ReadTable(path) is not { } entries)
                continue;
            var localeCode = name[(dot + 1)..];
            if (!tablesByLocale.TryGetValue(localeCode, out var tables))
                tablesByLocale[localeCode] = tables = new Dictionary<string, IReadOnlyDictionary<string, string>>(StringComparer.Ordinal);
            tables[name[..dot]] = entries;
        }
        _locales = tablesByLocale.OrderBy(pair => pair.Key, StringComparer.Ordinal)
            .Select(pair => new Locale(pair.Key, pair.Value)).ToList();
    }

    private static Dictionary<string, string>? ReadTable(string path)
    {
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"[Localization] Skipped '{Path.GetFileName(path)}': a table is one JSON object of keys and texts.");
                return null;
            }
            var entries = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var entry in document.RootElement.EnumerateObject())
            {
                if (entry.Value.ValueKind == JsonValueKind.String)
                    entries[entry.Name] = entry.Value.GetString()!;
                else
                    Log.Warning($"[Localization] '{Path.GetFileName(path)}': the entry \"{entry.Name}\" is not a text and is left out.");
            }
            return entries;
        }
        catch (Exception exception) when (exception is IOException or JsonException or UnauthorizedAccessException)
        {
            Log.Warning($"[Localization] Skipped '{Path.GetFileName(path)}': {exception.Message}");
            return null;
        }
    }
}
