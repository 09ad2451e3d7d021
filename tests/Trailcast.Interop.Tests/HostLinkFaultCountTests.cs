using Microsoft.Extensions.Time.Testing;
using Trailcast.Platform.Logging;

namespace Trailcast.Platform.Tests.Interop;

/// <summary>A burst of the same fault on the link leaves its first line and, when the second ends, its count.</summary>
public class HostLinkFaultCountTests : HostLinkTestBase
{
    private readonly FakeTimeProvider _faultClock = new();

    [Theory]
    [InlineData(2)]
    [InlineData(150)]
    public void Late_answers_leave_one_line_and_the_count_of_the_others_when_the_second_ends(int answers)
    {
        Install(faultClock: _faultClock);
        Assert.True(Link.Connect());
        Host.WaitForPlayer();
        Host.Answer("barrier", true);

        for (var id = 0; id < answers; id++)
            Host.SendAnswer(9000 + id, 1);
        Barrier();
        var beforeSummary = Logs.Entries.Count(e => e.Message.StartsWith("[HostLink] Dropped the answer", StringComparison.Ordinal));
        _faultClock.Advance(TimeSpan.FromSeconds(1));

        var lines = Logs.Entries.Where(e => e.Message.StartsWith("[HostLink] Dropped the answer", StringComparison.Ordinal)).Select(e => e.Message).ToList();
        Assert.Equal(1, beforeSummary);
        Assert.Equal(
            ["[HostLink] Dropped the answer to call 9000, which no call is waiting for.",
             $"[HostLink] Dropped the answer to call 9000, which no call is waiting for. ({answers - 1} more like it were not logged.)"],
            lines);
    }
}
