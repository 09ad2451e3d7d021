using Trailcast.Host;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Overlay;

/// <summary>
/// The connect tab's lists: the heart-rate sensors and, when the launch enables it, the headphones
/// the host has found. Each frame it reads the host's two list holders, keeps one row per device
/// (reused by id), a none row for an empty list when the host asks, and the scanning spinners, and
/// stacks headers and rows in order. A tap reports the device's id; a tap on headphones paired
/// before asks the user first, on a card of the modal layer. The tab is content, not a page: the
/// drawer and the metrics settings dialog both host it. Main thread only.
/// </summary>
public sealed class RightDrawerConnectTab : Component
{
    /// <summary>The name of the scene element whose modal manager shows the forget card.</summary>
    public const string ModalsObjectName = "Modals";

    // Design-time references and values.
    public TrailcastBridge? _bridge;
    public SceneObject? _contentPanel;
    public RightDrawerConnectTabSectionHeader? _heartRateSectionHeader;
    public RightDrawerConnectTabSectionHeader? _headphoneSectionHeader;
    public string _heartRateSectionTitle = "HEART RATE MONITORS";
    public string _headphoneSectionTitle = "HEADPHONES";
    public Template<RightDrawerHeartRateDeviceItem>? heartRateDeviceItemTemplate;
    public Template<RectElement>? heartRateDeviceNoneItemTemplate;
    public Template<RightDrawerHeadphoneDeviceItem>? headphoneDeviceItemTemplate;
    public Template<RectElement>? headphoneDeviceNoneItemTemplate;
    public Template<HeadphoneForgetDeviceConfirmationModal>? headphoneForgetDeviceConfirmationModalTemplate;
    public ModalManager? m_ModalManager;
    public bool m_ShowsHeadphonesSection = true;

    private readonly ConnectTabSection<HeartRateDevice, RightDrawerHeartRateDeviceItem> _heartRate;
    private readonly ConnectTabSection<HeadphoneDevice, RightDrawerHeadphoneDeviceItem> _headphones;
    private readonly List<SceneObject> _childTransforms = new(200);

    public RightDrawerConnectTab()
    {
        _heartRate = new(static device => device.Id, OnHeartRateDeviceClick);
        _headphones = new(static device => device.Id, OnHeadphoneDeviceClick);
    }

    /// <summary>The heart-rate rows in the order of the host's last list.</summary>
    public IReadOnlyList<RightDrawerHeartRateDeviceItem> HeartRateDeviceItems => _heartRate.OrderedItems;

    /// <summary>The headphone rows in the order of the host's last list.</summary>
    public IReadOnlyList<RightDrawerHeadphoneDeviceItem> HeadphoneDeviceItems => _headphones.OrderedItems;

    public SceneObject? HeartRateDeviceNoneItem => _heartRate.NoneItem;

    public SceneObject? HeadphoneDeviceNoneItem => _headphones.NoneItem;

    public bool ShowsHeadphonesSection => m_ShowsHeadphonesSection;

    /// <summary>When first active: titles the sections, reads whether headphones are listed, stacks the children.</summary>
    protected override void OnStart()
    {
        _heartRate.Header = _heartRateSectionHeader;
        _heartRate.ItemTemplate = heartRateDeviceItemTemplate;
        _heartRate.NoneItemTemplate = heartRateDeviceNoneItemTemplate;
        _headphones.Header = _headphoneSectionHeader;
        _headphones.ItemTemplate = headphoneDeviceItemTemplate;
        _headphones.NoneItemTemplate = headphoneDeviceNoneItemTemplate;
        if (_heartRateSectionHeader is not null)
            _heartRateSectionHeader.Title = _heartRateSectionTitle;
        if (_headphoneSectionHeader is not null)
            _headphoneSectionHeader.Title = _headphoneSectionTitle;
        if (_bridge?.LaunchParameters is { } parameters)
            m_ShowsHeadphonesSection = parameters.ShowsHeadphonesSectionInConnectTab;
        if (!m_ShowsHeadphonesSection)
            _headphones.Remove();
        OrderChildren();
    }

    /// <summary>Every frame, also while the drawer is closed: both sections follow their holders, then the children are stacked.</summary>
    protected override void OnUpdate()
    {
        if (_bridge is not null)
        {
            _heartRate.Update(_bridge.HeartRateDeviceManager, _contentPanel);
            if (m_ShowsHeadphonesSection)
                _headphones.Update(_bridge.HeadphoneDeviceManager, _contentPanel);
            else
                _headphones.Remove();
        }
        OrderChildren();
    }

    private void OrderChildren()
    {
        if (_contentPanel is null)
            return;
        _childTransforms.Clear();
        _heartRate.AppendChildren(_childTransforms);
        if (m_ShowsHeadphonesSection)
            _headphones.AppendChildren(_childTransforms);
        var children = _contentPanel.Children;
        for (var i = 0; i < _childTransforms.Count; i++)
        {
            if (i >= children.Count || children[i] != _childTransforms[i])
                _childTransforms[i].SetSiblingIndex(i);
        }
        _childTransforms.Clear();
    }

    private void OnHeartRateDeviceClick(HeartRateDevice device)
    {
        if (device.Id is null)
        {
            Log.Warning("HR device id is null. Name: " + device.Name);
            return;
        }
        _bridge?.OnClickHeartRateDevice(device.Id);
    }

    private void OnHeadphoneDeviceClick(HeadphoneDevice device)
    {
        if (device.Id is null)
        {
            Log.Warning("Headphone device id is null. Name: " + device.Name);
            return;
        }
        if (device.State == HeadphoneDevice.ConnectionState.PrevPaired)
        {
            ShowForgetConfirmation(device.Id);
            return;
        }
        _bridge?.OnClickHeadphoneDevice(device.Id);
    }

    private void ShowForgetConfirmation(string deviceId)
    {
        var manager = FindModalManager();
        if (manager is null || headphoneForgetDeviceConfirmationModalTemplate is null)
            return;
        var card = headphoneForgetDeviceConfirmationModalTemplate.Instantiate(manager.SceneObject);
        var cardObject = card.SceneObject;
        card.OnForget.AddListener(() =>
        {
            _bridge?.OnClickHeadphoneDevice(deviceId);
            manager.DismissError(cardObject);
        });
        card.OnCancel.AddListener(() => manager.DismissError(cardObject));
        manager.ShowError(cardObject);
    }

    private ModalManager? FindModalManager()
    {
        if (m_ModalManager is { IsDestroyed: false })
            return m_ModalManager;
        m_ModalManager = Engine.FindObject(ModalsObjectName)?.GetComponent<ModalManager>();
        return m_ModalManager;
    }
}
