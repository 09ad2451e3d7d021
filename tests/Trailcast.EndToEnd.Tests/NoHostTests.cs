/*
 * Starts the player with its host set to none and checks that it still runs to a clean exit. One
 * test reads the player's output lines; the other reads the interface dump and looks for labels
 * through Collect. Each works in its own temporary folder, which it deletes last, after the output
 * has been read.
 */
using System.Text.Json;
using Trailcast.EndToEnd.Tests.Overlay;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests;

public sealed class NoHostTests
{
    [Fact]
    public void Without_a_host_the_player_runs_on_the_demonstration_bridge_without_a_failing_call()
    {
        var data = Directory.CreateTempSubdirectory("trailcast-e2e-").FullName;
        using var player = PlayerProcess.Start("--headless", "--host", "none", "--data-dir", data, "--quit-after", "1");

        Assert.Equal(0, player.WaitForExit(TimeSpan.FromSeconds(30)));
        Assert.Contains(player.Lines, l => l.Contains("[TrailcastBridge] LanguageManager，LanguageCode: ", StringComparison.Ordinal));
        // The host's bridge would fail here: the launch's metric query and the volume tab's channel query have no host to ask.
        Assert.DoesNotContain(player.Lines, l => l.StartsWith("E ", StringComparison.Ordinal));
        Directory.Delete(data, recursive: true);
    }

    [Fact]
    public void Without_a_host_the_overlay_offers_the_radio_and_volume_and_the_bar_counts_no_interval()
    {
        var data = Directory.CreateTempSubdirectory("trailcast-e2e-").FullName;
        var shot = Path.Combine(data, "no-host-1920x1080.png");
        var dump = Path.Combine(data, "no-host.json");
        using var player = PlayerProcess.StartInWindow("--host", "none", "--window", "1920x1080", "--data-dir", Path.Combine(data, "data"),
            "--quit-after", "3", "--screenshot", shot, "--dump-ui", dump);

        Assert.Equal(0, player.WaitForExit(TimeSpan.FromSeconds(60)));
        // The screenshot lies in the folder deleted below, so it has to be kept before that.
        TestOutput.Keep(shot, "no-host-1920x1080.png");
        var tree = InterfaceTree.Read(dump);
        Assert.True(tree.Active("musicButtonContainer") && tree.Active("volumeButtonContainer"));
        // InterfaceTree finds only the first object of a name, so the dump is parsed again to
        // gather texts from the whole tree.
        using var document = JsonDocument.Parse(File.ReadAllText(dump));
        var texts = new List<string>();
        Collect(document.RootElement, texts);
        // The list is searched for a whole label, so "10/0" would not count as "0/0".
        Assert.Contains("0/0", texts);
        Assert.DoesNotContain("1/0", texts);
        Directory.Delete(data, recursive: true);
    }

    /// <summary>
    /// The root and "children" are arrays and their items are objects, so the two branches
    /// alternate down the tree; a null text is skipped.
    /// </summary>
    private static void Collect(JsonElement node, List<string> texts)
    {
        if (node.ValueKind == JsonValueKind.Array)
        {
            foreach (var item in node.EnumerateArray())
                Collect(item, texts);
            return;
        }
        if (node.TryGetProperty("text", out var text) && text.ValueKind == JsonValueKind.String)
            texts.Add(text.GetString()!);
        if (node.TryGetProperty("children", out var children))
            Collect(children, texts);
    }
}
