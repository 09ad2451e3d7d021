/*
 * Checks the string tables in the output folder's assets/strings against the keys that code looks
 * up. One LocalizationService, shared by the tests, reads the tables, and English serves as the
 * reference for the other locales. Keys written from code are split into two lists: both must
 * exist in the English table, but only the first is also tested for a text that differs from
 * English.
 */
using Movra;
using Trailcast.Overlay;
using Trailcast.Platform.Localization;
using Trailcast.Screen;

namespace Trailcast.Module.Tests.Overlay;

public sealed class StringTableTests
{
    /// <summary>
    /// Kept in the order of AvailableLocales, because the test below compares the two as sequences.
    /// </summary>
    private static readonly string[] s_locales = ["de", "en", "es", "fr", "it", "zh-Hans", "zh-Hant"];

    private static readonly string[] s_keysCodeWrites =
    [
        "Stop", "CONNECT", "VOLUME", "DISCONNECT", "METRICS",
        RouteVideoAlert.TitleKey, RouteVideoAlert.MessageKey,
        ConnectivityAlert.NoConnectionTitleKey, ConnectivityAlert.NoConnectionMessageKey,
        ConnectivityAlert.NoWifiTitleKey, ConnectivityAlert.NoWifiMessageKey,
        "RECOVER", "WARM UP", "COOL DOWN",
    ];

    // Captions written from code whose text may read the same in a language as in English.
    private static readonly string[] s_keysCodeWritesAlike = ["SPRINT", Trailcast.Metrics.BottomBarMetricCell.BurnRateUnitKey, BottomBarLayer.AutoBadgeKey];

    private static readonly LocalizationService s_tables = new(Path.Combine(AppContext.BaseDirectory, "assets", "strings"));

    [Fact]
    public void The_seven_locales_each_have_the_movra_string_table()
    {
        Assert.Equal(s_locales, s_tables.AvailableLocales.Select(l => l.Code));
        Assert.All(s_tables.AvailableLocales, l => Assert.Equal([LanguageManager.TableName], l.TableNames));
    }

    [Fact]
    public void Every_locale_translates_exactly_the_english_keys_with_non_empty_texts()
    {
        var english = s_tables.GetLocale("en")!.Table(LanguageManager.TableName)!;
        foreach (var locale in s_tables.AvailableLocales)
        {
            var table = locale.Table(LanguageManager.TableName)!;
            // Sorting both sides compares the keys as sets, so a missing key fails as surely as an
            // extra one.
            Assert.Equal(english.Keys.Order(), table.Keys.Order());
            Assert.All(table.Values, text => Assert.False(string.IsNullOrWhiteSpace(text), $"{locale.Code} has an empty text"));
        }
    }

    [Fact]
    public void The_keys_code_writes_and_the_metric_names_are_in_the_table()
    {
        var english = s_tables.GetLocale("en")!.Table(LanguageManager.TableName)!;
        var metricNames = new WorkoutAssets().MetricsNames.InitialValue.Select(n => n.name);
        Assert.All(s_keysCodeWrites.Concat(s_keysCodeWritesAlike).Concat(metricNames), key => Assert.True(english.ContainsKey(key), $"'{key}' is missing"));
        // Two metrics that share a name would lower the distinct count below the number of enum
        // values.
        Assert.Equal(Enum.GetValues<MetricType>().Length, metricNames.Distinct().Count());
    }

    [Theory]
    [InlineData("de")]
    [InlineData("fr")]
    [InlineData("es")]
    [InlineData("it")]
    [InlineData("zh-Hans")]
    [InlineData("zh-Hant")]
    public void The_captions_code_writes_are_translated(string code)
    {
        var english = s_tables.GetLocale("en")!.Table(LanguageManager.TableName)!;
        var table = s_tables.GetLocale(code)!.Table(LanguageManager.TableName)!;
        // VOLUME is exempt because the word is the same in French and Italian. The list names the
        // untranslated keys together when the test fails.
        var untranslated = s_keysCodeWrites.Where(k => k != "VOLUME" && table[k] == english[k]).ToList();
        Assert.Empty(untranslated);
    }
}
