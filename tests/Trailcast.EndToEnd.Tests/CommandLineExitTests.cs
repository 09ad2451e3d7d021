using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests;

public sealed class CommandLineExitTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--extras", "/nonexistent/extras.json")]
    [InlineData("--window", "wide")]
    public void A_command_line_it_cannot_use_exits_with_2_and_says_why(params string[] arguments)
    {
        using var player = PlayerProcess.Start(arguments);

        Assert.Equal(2, player.WaitForExit(Timeout));
        Assert.Contains(player.Lines, line => line.StartsWith("trailcast: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Help_lists_the_options_and_exits_with_0()
    {
        using var player = PlayerProcess.Start("--help");

        Assert.Equal(0, player.WaitForExit(Timeout));
        Assert.Contains(player.Lines, line => line.Contains("--quit-after SECONDS", StringComparison.Ordinal));
    }
}
