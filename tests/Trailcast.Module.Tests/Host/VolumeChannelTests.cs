/*
 * Checks that a VolumeChannel compares levels with a tolerance and raises its change event only
 * for a level that really differs.
 */
using Trailcast.Host;

namespace Trailcast.Module.Tests.Host;

public sealed class VolumeChannelTests
{
    /// <summary>
    /// The tolerance grows with the values: 0.0005 passes at 1000, while 0.000001 is too much at
    /// 0.5. Near zero a tiny absolute margin remains, which accepts 1e-45 but not 2e-44.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, true)]
    [InlineData(0.5f, 0.5000001f, true)]
    [InlineData(0.5f, 0.500001f, false)]
    [InlineData(0f, 1e-45f, true)]
    [InlineData(0f, 2e-44f, false)]
    [InlineData(1000f, 1000.0005f, true)]
    [InlineData(1000f, 1000.002f, false)]
    [InlineData(0.3f, 0.31f, false)]
    public void Levels_are_compared_approximately(float a, float b, bool equal)
    {
        Assert.Equal(equal, VolumeChannel.Approximately(a, b));
        Assert.Equal(equal, VolumeChannel.Approximately(b, a));
    }

    [Fact]
    public void A_new_level_raises_the_change_event_with_the_channel_and_the_same_level_raises_nothing()
    {
        var channel = new VolumeChannel(3, "SOLVANE RADIO", false, 0.8f, true);
        var raised = new List<(VolumeChannel, float)>();
        channel.OnVolumeChangeEvent.AddListener(c => raised.Add((c, c.Level)));

        // Of three assignments only 0.4 raises the event: the first equals the starting level and
        // the last equals the level just set.
        channel.Level = 0.8f;
        channel.Level = 0.4f;
        channel.Level = 0.40000001f;

        Assert.Equal([(channel, 0.4f)], raised);
        Assert.Equal(0, channel.OnVolumeChangeEndEvent.ListenerCount);
        Assert.Equal((3, "SOLVANE RADIO", false, true), (channel.Id, channel.Name, channel.IsMaster, channel.HideWhenNoRadio));
    }
}
