using Trailcast.Host;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;

namespace Trailcast.Overlay;

/// <summary>
/// The volume tab: loads the host's channel list when it starts and builds one slider row per
/// channel (the master's from its own template), reports level changes and their ends to the host,
/// and applies the host's system volume changes to the master channel without echoing them back.
/// Rows of channels that matter only with the radio are shown only while it plays. One instance,
/// reachable as <see cref="Instance"/>. Main thread only.
/// </summary>
public sealed class VolumeManager : Component
{
    /// <summary>How long after the user's last master change system volume changes are dropped, in real-time seconds.</summary>
    public const double EchoSuppressionSeconds = 0.5;

    // Design-time references.

    /// <summary>Source of the channels and receiver of the changes.</summary>
    public TrailcastBridge? bridge;
    public SceneObject? contentPanel;
    public Template<VolumeChannelItem>? masterItemTemplate;
    public Template<VolumeChannelItem>? channelItemTemplate;
    public BoolVariable? m_RadioPlayingVariable;

    private readonly List<VolumeChannel> _volumeChannels = [];
    private readonly List<VolumeChannelItem> m_Items = [];
    private VolumeChannel? m_MasterChannel;
    private bool m_RadioWasPlaying;

    // Echo suppression, written by the master channel's change events and by system volume changes.
    private bool m_IsChangingMasterVolume;
    private double m_MasterVolumeChangeLastFinishTime = double.NegativeInfinity;
    private bool m_IsOnSystemVolumeChange;

    private static readonly Scoped<VolumeManager?> s_instance = new(static () => null);

    /// <summary>The registered instance, or null. One for each state scope (a test's), else one for the process.</summary>
    public static VolumeManager? Instance
    {
        get => s_instance.Value;
        private set => s_instance.Value = value;
    }

    /// <summary>The channels in the host's order.</summary>
    public IReadOnlyList<VolumeChannel> VolumeChannels => _volumeChannels;

    /// <summary>The first master channel, or null.</summary>
    public VolumeChannel? MasterChannel => m_MasterChannel;

    /// <summary>The slider rows, in channel order.</summary>
    public IReadOnlyList<VolumeChannelItem> Items => m_Items;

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

    /// <summary>When first active: asks the host for the channel list, builds a row per channel and follows every channel's changes.</summary>
    protected override void OnStart()
    {
        if (bridge?.GetVolumeChannels() is not { } channels)
            return;
        _volumeChannels.AddRange(channels);
        m_MasterChannel = _volumeChannels.Find(c => c.IsMaster);
        foreach (var channel in _volumeChannels)
        {
            var template = channel.IsMaster ? masterItemTemplate : channelItemTemplate;
            if (template is not null && contentPanel is not null)
            {
                var item = template.Instantiate(contentPanel);
                item.Channel = channel;
                m_Items.Add(item);
            }
            channel.OnVolumeChangeEvent.AddListener(OnVolumeChange);
            channel.OnVolumeChangeEndEvent.AddListener(OnVolumeChangeEnd);
        }
        UpdateItemsVisibility();
    }

    /// <summary>Every frame: when the radio starts or stops, the rows that depend on it follow.</summary>
    protected override void OnUpdate()
    {
        if (RadioPlaying != m_RadioWasPlaying)
            UpdateItemsVisibility();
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

    private bool RadioPlaying => m_RadioPlayingVariable?.Value ?? false;

    // A row shows unless its channel needs the radio and the radio is not playing; the last shown
    // row's separator runs full width.
    private void UpdateItemsVisibility()
    {
        var playing = RadioPlaying;
        m_RadioWasPlaying = playing;
        VolumeChannelItem? lastShown = null;
        foreach (var item in m_Items)
        {
            var shown = item.Channel is not { HideWhenNoRadio: true } || playing;
            item.SceneObject.SetActive(shown);
            if (!shown)
                continue;
            if (lastShown is not null)
                lastShown.IsLastItem = false;
            lastShown = item;
        }
        if (lastShown is not null)
            lastShown.IsLastItem = true;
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
