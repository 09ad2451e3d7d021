using Movra;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Overlay;

/// <summary>
/// One tab of the right drawer: its header (caption and the bar under the selected tab) and its
/// content panel. Selecting it colours the header and brings the content above the other tabs'.
/// An unselected content panel stays active, so a tab keeps its per-frame work while another is
/// shown; its own group opacity makes it invisible and untouchable, because the content panels
/// share the drawer's background and the selected one would otherwise show the other through its
/// gaps. Main thread only.
/// </summary>
public sealed class RightDrawerTab : Component
{
    // Design-time values and references; the elements are optional.
    public RightDrawerTabType type;
    public TextLabel? m_Title;
    public Graphic? selectedIndicator;
    public RectElement? contentPanel;
    public Color m_SelectedColor = Color.White;
    public Color m_UnselectedColor = new(178, 175, 187);

    private bool _selected;
    private Action? _onLanguageInitialized;

    public RightDrawerTabType Type => type;

    /// <summary>Whether this tab is the drawer's selected one; setting it refreshes the tab.</summary>
    public bool Selected
    {
        get => _selected;
        set
        {
            _selected = value;
            UpdateElements();
        }
    }

    protected override void OnEnable()
    {
        UpdateElements();
        if (!LanguageManager.IsInitialized)
            LanguageManager.OnLanguageInitialized += _onLanguageInitialized ??= OnLanguageInitialized;
    }

    protected override void OnDisable()
    {
        if (_onLanguageInitialized is not null)
            LanguageManager.OnLanguageInitialized -= _onLanguageInitialized;
    }

    /// <summary>Refreshes the caption, the indicator and the content panel's place for the selection.</summary>
    public void UpdateElements()
    {
        var color = _selected ? m_SelectedColor : m_UnselectedColor;
        if (m_Title is not null)
        {
            m_Title.Color = color;
            if (LanguageManager.IsInitialized && CaptionKey() is { } key)
                m_Title.Text = "<cspace=2.5>" + LanguageManager.Instance.GetLocalizedText(key) + "</cspace>";
        }
        if (selectedIndicator is not null)
        {
            selectedIndicator.SceneObject.SetActive(_selected);
            selectedIndicator.Color = color;
        }
        if (contentPanel is not null)
        {
            if (_selected && contentPanel.SceneObject.Parent is { } parent)
                contentPanel.SceneObject.SetSiblingIndex(parent.Children.Count - 1);
            if (contentPanel.SceneObject.GetComponent<CanvasGroup>() is { } group)
            {
                group.Alpha = _selected ? 1 : 0;
                group.Interactable = _selected;
                group.BlocksPointer = _selected;
            }
        }
    }

    private string? CaptionKey() => type switch
    {
        RightDrawerTabType.Connect => "CONNECT",
        RightDrawerTabType.Volume => "VOLUME",
        _ => null,
    };

    private void OnLanguageInitialized()
    {
        if (!IsDestroyed)
            UpdateElements();
    }
}
