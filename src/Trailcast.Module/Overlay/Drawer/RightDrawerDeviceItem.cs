using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Platform.Text;

namespace Trailcast.Overlay;

/// <summary>
/// A row of the connect tab for one device: its icon, name, state text and a spinner while it
/// connects. A tap raises <see cref="OnClick"/> with the device. Setting <see cref="Device"/>
/// refreshes the row; the row keeps its element for as long as its device id is listed, so only its
/// texts, colours, icon and spinner change. Main thread only.
/// </summary>
public abstract class RightDrawerDeviceItem<TDevice> : Component, IPointerClickHandler where TDevice : class
{
    // Design-time references; each is optional.
    public Icon? iconImage;
    public TextLabel? nameLabel;
    public TextLabel? stateLabel;
    public SceneObject? spinner;
    public HeartRateDeviceIconSet? iconSet;
    public Color m_ConnectedTextColor = Color.White;
    public Color m_DisconnectedTextColor = new(178, 175, 187);

    private TDevice? _device;

    /// <summary>Raised with the row's device when the row is tapped.</summary>
    public PersistentEvent<TDevice>? OnClick { get; set; }

    /// <summary>The device shown; setting it refreshes the row.</summary>
    public TDevice? Device
    {
        get => _device;
        set
        {
            _device = value;
            UpdateElements();
        }
    }

    protected override void OnEnable()
    {
        OnClick ??= new PersistentEvent<TDevice>();
        UpdateElements();
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (_device is not null)
            OnClick?.Invoke(_device);
    }

    /// <summary>Refreshes icon, name, state text and spinner from the device.</summary>
    public void UpdateElements()
    {
        var connected = IsConnected(_device);
        if (iconImage is not null && iconSet is not null)
        {
            iconImage.Glyph = IconFor(iconSet, _device);
            iconImage.Color = connected ? m_ConnectedTextColor : m_DisconnectedTextColor;
        }
        if (nameLabel is not null)
        {
            nameLabel.Text = "<cspace=0.4>" + RichTextParser.Literal(NameOf(_device)) + "</cspace>";
            nameLabel.Color = connected ? m_ConnectedTextColor : m_DisconnectedTextColor;
        }
        if (stateLabel is not null)
            stateLabel.Text = "<cspace=0.4>" + StateText(_device) + "</cspace>";
        spinner?.SetActive(IsConnecting(_device));
    }

    protected abstract string IconFor(HeartRateDeviceIconSet icons, TDevice? device);

    protected abstract string? NameOf(TDevice? device);

    protected abstract string StateText(TDevice? device);

    protected abstract bool IsConnected(TDevice? device);

    protected abstract bool IsConnecting(TDevice? device);
}
