namespace Trailcast.Host;

/// <summary>
/// One audio channel whose level the host controls, built from the host's channel list. Setting
/// <see cref="Level"/> to a value not approximately equal to the current one stores it and raises
/// <see cref="OnVolumeChangeEvent"/>. A level that makes no sense (NaN, outside 0 to 1) is handled
/// by <see cref="OutsideValueRule"/>. Main thread only.
/// </summary>
public sealed class VolumeChannel
{
    private static readonly OutsideValueRule Levels = new("[VolumeChannel] level");

    private float _level;

    public VolumeChannel(int id, string? name, bool isMaster, float level, bool hideWhenNoRadio)
    {
        Id = id;
        Name = name;
        IsMaster = isMaster;
        _level = Levels.Accept(OutsideQuantity.VolumeLevel, level, 0f);
        HideWhenNoRadio = hideWhenNoRadio;
    }

    /// <summary>The host's channel id, sent back with every change.</summary>
    public int Id { get; }

    /// <summary>The display name, as received.</summary>
    public string? Name { get; }

    /// <summary>The master (system) volume channel.</summary>
    public bool IsMaster { get; }

    /// <summary>Shown only while the radio plays.</summary>
    public bool HideWhenNoRadio { get; }

    /// <summary>Raised with the channel after each accepted level change.</summary>
    public VolumeChangeEvent OnVolumeChangeEvent { get; } = new();

    /// <summary>Raised with the channel when the user finishes a change (by the volume tab).</summary>
    public VolumeChangeEvent OnVolumeChangeEndEvent { get; } = new();

    /// <summary>The level, 0 to 1.</summary>
    public float Level
    {
        get => _level;
        set
        {
            value = Levels.Accept(OutsideQuantity.VolumeLevel, value, _level);
            if (Approximately(_level, value))
                return;
            _level = value;
            OnVolumeChangeEvent.Invoke(this);
        }
    }

    /// <summary>Equal within a millionth of the larger magnitude, or within eight of the smallest positive float near zero.</summary>
    public static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}
