using Trailcast.Host;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;

namespace Trailcast.Overlay;

/// <summary>
/// The audio channels of the volume tab: loads the host's channel list when it starts, reports
/// level changes to the host, and applies the host's system volume changes to the master channel
/// without echoing them back. A channel's level changes through <see cref="OnSystemVolumeChange"/>
/// and through whoever sets it.
/// One instance, reachable as <see cref="Instance"/>. Main thread only.
/// </summary>
public sealed class VolumeManager : Component
{
    /// <summary>How long after the user's last master change system volume changes are dropped, in real-time seconds.</summary>
    public const double EchoSuppressionSeconds = 0.5;

    // Design-time references.

    /// <summary>Source of the channels and receiver of the changes.</summary>
    public TrailcastBridge? bridge;

    private readonly List<VolumeChannel> _volumeChannels = [];
    private VolumeChannel? m_MasterChannel;

    // Echo suppression, written by the master channel's change events and by system volume changes.
    private bool m_IsChangingMasterVolume;
    private double m_MasterVolumeChangeLastFinishTime = double.NegativeInfinity;
    private bool m_IsOnSystemVolumeChange;

    /// <summary>The registered instance, or null.</summary>
    public static VolumeManager? Instance { get; private set; }

    /// <summary>The channels in the host's order.</summary>
    public IReadOnlyList<VolumeChannel> VolumeChannels => _volumeChannels;

    /// <summary>The first master channel, or null.</summary>
    public VolumeChannel? MasterChannel => m_MasterChannel;

    /// <summary>When created: registers, unless another instance is registered already.</summary>
    protected override void OnCreate()
    {
        // An instance left over from an engine that has gone (a finished run) counts as absent.
        if (Instance is { IsDestroyed: false } other && other != this && other.Engine == Engine)
        {
            Log.Error("VolumeManager.Instance already exists. You have created multiple VolumeManager instances.");
            return;
        }
        Instance = this;
    }

    /// <summary>When first active: asks the host for the channel list and follows every channel's changes.</summary>
    protected override void OnStart()
    {
        if (bridge?.GetVolumeChannels() is not { } channels)
            return;
        _volumeChannels.AddRange(channels);
        m_MasterChannel = _volumeChannels.Find(c => c.IsMaster);
        foreach (var channel in _volumeChannels)
        {
            channel.OnVolumeChangeEvent.AddListener(OnVolumeChange);
            channel.OnVolumeChangeEndEvent.AddListener(OnVolumeChangeEnd);
        }
    }

    /// <summary>When destroyed: the registration goes, if it is this one.</summary>
    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }

    /// <summary>
    /// The host's system volume changed: the master channel follows, unless the user is moving it
    /// or finished less than <see cref="EchoSuppressionSeconds"/> ago. Not reported back.
    /// </summary>
    public void OnSystemVolumeChange(float value)
    {
        if (m_IsChangingMasterVolume || Time.RealTime - m_MasterVolumeChangeLastFinishTime < EchoSuppressionSeconds)
            return;
        if (m_MasterChannel is null)
            return;
        m_IsOnSystemVolumeChange = true;
        try
        {
            m_MasterChannel.Level = value;
        }
        finally
        {
            m_IsOnSystemVolumeChange = false;
        }
    }

    private void OnVolumeChange(VolumeChannel channel)
    {
        if (m_IsOnSystemVolumeChange)
            return;
        if (channel.IsMaster)
            m_IsChangingMasterVolume = true;
        bridge?.OnVolumeChange(channel.Id, channel.Level);
    }

    private void OnVolumeChangeEnd(VolumeChannel channel)
    {
        if (channel.IsMaster)
        {
            m_IsChangingMasterVolume = false;
            m_MasterVolumeChangeLastFinishTime = Time.RealTime;
        }
        bridge?.OnVolumeChangeEnd(channel.Id);
    }
}
