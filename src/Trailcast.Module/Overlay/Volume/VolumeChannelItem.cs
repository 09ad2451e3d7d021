using Trailcast.Host;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Platform.Text;

namespace Trailcast.Overlay;

/// <summary>
/// One slider row of the volume tab: the channel's name, a loudspeaker icon for its level and a
/// slider over it, with a separator line under the row. Moving the slider sets the channel's
/// level; lifting the finger ends the change, wherever it lifts, once per press. The slider follows changes
/// from elsewhere but never moves under the user's finger; the icon follows the level throughout.
/// The separator keeps its left inset except under the last shown row, where it runs full width.
/// Main thread only.
/// </summary>
public sealed class VolumeChannelItem : Component
{
    // Design-time references.
    public TextLabel? m_NameLabel;
    public Slider? m_Slider;
    public Icon? m_IconImage;
    public VolumeIconSet? m_IconSet;
    public RectElement? m_SeparatorTransform;

    /// <summary>The master row writes its name with wider letter spacing.</summary>
    public bool m_IsMasterTemplate;

    private float m_SeparatorInitialOffsetX;
    private VolumeChannel? _channel;
    private bool _isLastItem;
    private bool m_SliderDragging;

    /// <summary>The channel shown; setting it writes the name, level and icon and follows its changes.</summary>
    public VolumeChannel? Channel
    {
        get => _channel;
        set
        {
            _channel?.OnVolumeChangeEvent.RemoveListener(OnChannelVolumeChange);
            _channel = value;
            if (value is null)
                return;
            if (m_NameLabel is not null)
                m_NameLabel.Text = (m_IsMasterTemplate ? "<cspace=2.5>" : "<cspace=2.33>") + RichTextParser.Literal(value.Name) + "</cspace>";
            m_Slider?.SetValueWithoutNotify(value.Level);
            UpdateIcon(value.Level);
            value.OnVolumeChangeEvent.AddListener(OnChannelVolumeChange);
        }
    }

    /// <summary>The last shown row; its separator runs full width.</summary>
    public bool IsLastItem
    {
        get => _isLastItem;
        set
        {
            _isLastItem = value;
            LayoutSeparator();
        }
    }

    /// <summary>The user is dragging the slider.</summary>
    public bool SliderDragging => m_SliderDragging;

    protected override void OnCreate()
    {
        if (m_SeparatorTransform is not null)
            m_SeparatorInitialOffsetX = m_SeparatorTransform.OffsetMin.X;
    }

    protected override void OnStart()
    {
        if (m_Slider is not null)
        {
            m_Slider.OnValueChanged.AddListener(OnSliderValueChanged);
            m_Slider.OnDragBegin.AddListener(OnSliderBeginDrag);
            m_Slider.OnRelease.AddListener(OnSliderRelease);
        }
        LayoutSeparator();
    }

    protected override void OnDestroy() => _channel?.OnVolumeChangeEvent.RemoveListener(OnChannelVolumeChange);

    public void OnSliderBeginDrag() => m_SliderDragging = true;

    /// <summary>
    /// The finger lifted, wherever it is: the press's change ends, once, after the drag's last
    /// level. This covers a drag, a tap and a press released off the slider before it became a drag
    /// (which neither clicks nor ends a drag, and would otherwise leave the change open).
    /// </summary>
    public void OnSliderRelease()
    {
        m_SliderDragging = false;
        if (_channel is not null)
            _channel.OnVolumeChangeEndEvent.Invoke(_channel);
    }

    private void OnSliderValueChanged(float value)
    {
        if (_channel is not null)
            _channel.Level = value;
    }

    private void OnChannelVolumeChange(VolumeChannel channel)
    {
        if (!m_SliderDragging)
            m_Slider?.SetValueWithoutNotify(channel.Level);
        UpdateIcon(channel.Level);
    }

    private void UpdateIcon(float level)
    {
        if (m_IconImage is not null && m_IconSet is not null)
            m_IconImage.Glyph = m_IconSet.IconForLevel(level);
    }

    private void LayoutSeparator()
    {
        if (m_SeparatorTransform is not null)
            m_SeparatorTransform.OffsetMin = m_SeparatorTransform.OffsetMin with { X = _isLastItem ? 0 : m_SeparatorInitialOffsetX };
    }
}
