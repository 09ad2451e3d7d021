using Trailcast.Platform.Interop;

namespace Trailcast.Simulator.Demo;

/// <summary>One audio channel the console mixes.</summary>
internal sealed class VolumeChannel(int id, string name, bool isMaster, float level, bool hideWhenNoRadio)
{
    public int Id { get; } = id;
    public string Name { get; } = name;
    public bool IsMaster { get; } = isMaster;
    public float Level { get; set; } = level;
    public bool HideWhenNoRadio { get; } = hideWhenNoRadio;
}

/// <summary>
/// The console's audio channels, answered through the channel query series (a count, then per
/// index id, name, master flag, level and the hide-without-radio flag). Levels follow the player's
/// volume changes, so a later query sees them. Used under the console's lock.
/// </summary>
internal sealed class VolumeChannels
{
    private readonly VolumeChannel[] _channels =
    [
        new(1, "MASTER", true, 0.3f, false),
        new(2, "ORLO'S VOICE", false, 0.5f, false),
        new(3, "SOLVANE RADIO", false, 0.8f, true),
        new(4, "VIDEO", false, 0.6f, false),
        new(5, "TONES & CELEBRATIONS", false, 0.6f, false),
    ];

    public int Count => _channels.Length;

    /// <summary>The channel at a query index; a bad index fails as the host's list would.</summary>
    public VolumeChannel At(int index) =>
        (uint)index < (uint)_channels.Length
            ? _channels[index]
            : throw new JavaException("java.lang.IndexOutOfBoundsException", $"Index {index} out of bounds for length {_channels.Length}");

    /// <summary>The master channel's level: the system volume.</summary>
    public float MasterLevel => Array.Find(_channels, c => c.IsMaster)!.Level;

    /// <summary>The master channel's id.</summary>
    public int MasterId => Array.Find(_channels, c => c.IsMaster)!.Id;

    /// <summary>Stores a level the player set; an unknown channel is ignored. True when it was the master channel.</summary>
    public bool SetLevel(int id, float level)
    {
        var channel = Array.Find(_channels, c => c.Id == id);
        if (channel is null)
            return false;
        channel.Level = Math.Clamp(level, 0f, 1f);
        return channel.IsMaster;
    }
}
