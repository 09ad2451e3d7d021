/*
 * Checks that the string tables under assets/strings hold a non-empty text for a fixed list of
 * card keys, and that outside English this text differs from the English one. The theory runs once
 * per language code, and that code also names the JSON table to read.
 */
using System.Text.Json;

namespace Trailcast.Equipment.Tests.Host;

/// <summary>The host's own cards have their texts in every language of the player's string table.</summary>
public sealed class CardTextTests
{
    private static readonly string[] Keys =
    [
        "NO BLUETOOTH ADAPTER TITLE", "NO BLUETOOTH ADAPTER MESSAGE", "BLUETOOTH OFF TITLE", "BLUETOOTH OFF MESSAGE",
        "LOOKING FOR MACHINE TITLE", "LOOKING FOR MACHINE MESSAGE", "MACHINE REFUSED TITLE",
        "CONSOLE NOT CONNECTED TITLE", "CONSOLE NOT CONNECTED MESSAGE", "MACHINE CONNECTED MESSAGE", "MACHINE BATTERY MESSAGE",
    ];

    public static TheoryData<string> Languages => new() { "en", "de", "es", "fr", "it", "zh-Hans", "zh-Hant" };

    [Theory]
    [MemberData(nameof(Languages))]
    public void Every_card_text_is_translated(string language)
    {
        // The test starts in its build output folder, so it climbs to the nearest parent holding
        // Directory.Build.props and takes the assets from there. If no parent has it, the path
        // becomes null and Path.Combine throws, so the loop ends.
        var folder = AppContext.BaseDirectory;
        while (!File.Exists(Path.Combine(folder, "Directory.Build.props")))
            folder = Path.GetDirectoryName(folder)!;
        var table = JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(folder, "assets", "strings", $"MovraString Table.{language}.json")))!;
        var english = JsonSerializer.Deserialize<Dictionary<string, string>>(
            File.ReadAllText(Path.Combine(folder, "assets", "strings", "MovraString Table.en.json")))!;

        foreach (var key in Keys)
        {
            Assert.True(table.TryGetValue(key, out var text) && text.Length > 0, $"{key} is missing in {language}");
            // A text merely copied from the English table counts as untranslated. English itself
            // is left out, since it would be compared with its own text.
            if (language != "en")
                Assert.NotEqual(english[key], text);
        }
    }
}
