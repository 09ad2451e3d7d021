/*
 * Covers string tables read from a folder, where a file called table.locale.json supplies one
 * table for one locale. Tests write files into a temporary folder of their own, then build the
 * service, which starts reading at construction and reports progress through Initialization.
 * Lookups go by table and key in the selected locale, and a miss returns a text containing
 * NoTranslationFound instead of throwing. Files must therefore be written before the service is
 * created.
 */
using Trailcast.Platform.Localization;
using Trailcast.Platform.Logging;

namespace Trailcast.Platform.Tests.Localization;

public sealed class LocalizationServiceTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-strings-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private void Write(string fileName, string json) => File.WriteAllText(Path.Combine(_folder, fileName), json);

    /// <summary>
    /// Waits for the reading to finish, so that the locales and the log are complete when a test
    /// inspects them.
    /// </summary>
    private LocalizationService Loaded()
    {
        var service = new LocalizationService(_folder);
        service.Initialization.WaitForCompletion();
        return service;
    }

    [Fact]
    public void Each_file_is_one_table_of_one_locale_and_lookups_use_the_selected_locale()
    {
        Write("Captions.en.json", """{"HELLO": "Hello", "BYE": "Bye"}""");
        Write("Captions.de.json", """{"HELLO": "Hallo"}""");
        Write("Other.de.json", """{"HELLO": "Servus"}""");
        var service = Loaded();

        // The locales come back ordered by code, not by when the files were written. English is
        // nevertheless the one selected at first, as the next lookup shows.
        Assert.Equal(["de", "en"], service.AvailableLocales.Select(l => l.Code));
        Assert.Equal("Hello", service.GetLocalizedString("Captions", "HELLO"));
        // The locale is found although its code is given in capitals.
        service.SelectedLocale = service.GetLocale("DE");
        Assert.Equal("Hallo", service.GetLocalizedString("Captions", "HELLO"));
        Assert.Equal("Servus", service.GetLocalizedString("Other", "HELLO"));
        // BYE exists only in the English table, and a lookup under German does not fall back to
        // it.
        Assert.Contains(LocalizationService.NoTranslationFound, service.GetLocalizedString("Captions", "BYE"));
        Assert.Contains(LocalizationService.NoTranslationFound, service.GetLocalizedString("Missing", "HELLO"));
        Assert.Null(service.GetLocale("fr"));
    }

    [Fact]
    public void A_lookup_made_while_the_files_are_read_waits_for_them()
    {
        Write("Captions.en.json", """{"HELLO": "Hello"}""");
        // Built without Loaded, so the lookup itself has to wait for the reading, which IsDone
        // then confirms.
        var service = new LocalizationService(_folder);

        Assert.Equal("Hello", service.GetLocalizedString("Captions", "HELLO"));
        Assert.True(service.Initialization.IsDone);
    }

    /// <summary>
    /// The first two rows have a good name and bad content; the last two have valid content but a
    /// name with no locale or an empty one.
    /// </summary>
    [Theory]
    [InlineData("Captions.fr.json", "{ not json", "Skipped 'Captions.fr.json'")]
    [InlineData("Captions.fr.json", "[\"a\"]", "a table is one JSON object")]
    [InlineData("Captions.json", "{}", "a table file is named")]
    [InlineData("Captions..json", "{}", "a table file is named")]
    public void A_file_that_cannot_be_a_table_is_logged_and_left_out(string fileName, string json, string warning)
    {
        // A good table beside the bad file shows that one faulty file does not stop the others
        // from loading.
        Write("Captions.en.json", """{"HELLO": "Hello"}""");
        Write(fileName, json);
        // Capture starts before the service is built, because the warning is written while the
        // files are read.
        using var log = LogCapture.Start();

        var service = Loaded();

        Assert.Equal(["en"], service.AvailableLocales.Select(l => l.Code));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains(warning, StringComparison.Ordinal));
    }

    [Fact]
    public void An_entry_that_is_not_a_text_is_left_out_and_the_rest_of_the_table_kept()
    {
        Write("Captions.en.json", """{"HELLO": "Hello", "COUNT": 3}""");
        using var log = LogCapture.Start();

        var service = Loaded();

        Assert.Equal("Hello", service.GetLocalizedString("Captions", "HELLO"));
        // The number 3 is not turned into text; its key behaves like one that was never in the
        // table.
        Assert.Contains(LocalizationService.NoTranslationFound, service.GetLocalizedString("Captions", "COUNT"));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("\"COUNT\" is not a text", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_the_folder_there_are_no_locales_and_every_lookup_misses()
    {
        using var log = LogCapture.Start();
        // The parent folder exists but this subfolder was never created, so the service has to
        // cope with a missing directory.
        var service = new LocalizationService(Path.Combine(_folder, "nowhere"));

        Assert.Empty(service.AvailableLocales);
        Assert.Null(service.SelectedLocale);
        Assert.Contains(LocalizationService.NoTranslationFound, service.GetLocalizedString("Captions", "HELLO"));
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("does not exist", StringComparison.Ordinal));
    }
}
