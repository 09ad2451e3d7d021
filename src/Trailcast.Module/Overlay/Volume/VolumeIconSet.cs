using Trailcast.Platform.Assets;

namespace Trailcast.Overlay;

/// <summary>The loudspeaker icons of the volume levels, as glyph names of the icon font. A shared asset.</summary>
public sealed class VolumeIconSet : SharedAsset
{
    public string m_HighVolumeIcon = "volume_up";
    public string m_MedVolumeIcon = "volume_down";
    public string m_LowVolumeIcon = "volume_mute";
    public string m_MuteVolumeIcon = "volume_off";

    /// <summary>
    /// The icon of a level from 0 to 1: the level in percent, rounded to the nearest whole number
    /// (halves to the even one); above 69 high, 31 to 69 medium, 1 to 30 low, below 1 mute.
    /// </summary>
    public string IconForLevel(float level)
    {
        var percent = MathF.Round(level * 100f, MidpointRounding.ToEven);
        if (percent > 69)
            return m_HighVolumeIcon;
        if (percent >= 31)
            return m_MedVolumeIcon;
        if (percent >= 1)
            return m_LowVolumeIcon;
        return m_MuteVolumeIcon;
    }
}
