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
}
