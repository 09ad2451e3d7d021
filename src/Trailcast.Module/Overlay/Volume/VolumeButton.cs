using Trailcast.Host;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Overlay;

/// <summary>
/// Keeps the overlay's volume button showing the icon of the master level. It looks for the master
/// channel once, in the first frame the volume manager has its channels; without a master the
/// button keeps its design-time icon. Main thread only.
/// </summary>
public sealed class VolumeButton : Component
{
    // Design-time references.
    public VolumeManager? volumeManager;
    public VolumeIconSet? volumeIconSet;
    public Icon? iconImage;

    private bool _lookedForMaster;
    private VolumeChannel? _master;

    protected override void OnUpdate()
    {
        if (_lookedForMaster || volumeManager is null)
            return;
        _lookedForMaster = true;
        foreach (var channel in volumeManager.VolumeChannels)
        {
            if (!channel.IsMaster)
                continue;
            _master = channel;
            channel.OnVolumeChangeEvent.AddListener(OnMasterVolumeChange);
            OnMasterVolumeChange(channel);
            return;
        }
    }

    protected override void OnDestroy() => _master?.OnVolumeChangeEvent.RemoveListener(OnMasterVolumeChange);

    private void OnMasterVolumeChange(VolumeChannel channel)
    {
        if (iconImage is not null && volumeIconSet is not null)
            iconImage.Glyph = volumeIconSet.IconForLevel(channel.Level);
    }
}
