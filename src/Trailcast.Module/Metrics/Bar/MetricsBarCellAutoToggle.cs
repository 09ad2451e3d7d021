using System.Numerics;
using Trailcast.Overlay;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Movra;

/// <summary>
/// The auto-incline or auto-resistance switch a cell carries: a small label in the on or off
/// colour; a tap on the cell (while the switch is offered) flips it, raises
/// <see cref="OnValueChange"/> and confirms the new state in a tooltip at the label. The onboarding
/// tooltip is made when the bar asks. Both tooltips are made inside the cell, as its last child.
/// </summary>
public sealed class MetricsBarCellAutoToggle : Component
{
    public MetricsBarCell? m_Cell;
    public SceneObject? m_Label;
    public Image? m_LabelBackgroundImage;
    public Color m_OnColor = Color.FromUnit(0, 1, 0);
    public Color m_OffColor = Color.FromUnit(0.5f, 0.5f, 0.5f);
    public Template<AutoTerrainControlToggleTooltip>? m_ToggleTooltipTemplate;
    public string m_ToggleTooltipOnText = "";
    public string m_ToggleTooltipOffText = "";
    public Template<AutoTerrainControlOnboardTooltip>? m_OnboardTooltipTemplate;
    public AutoTerrainControlToggleTooltip? m_ToggleTooltip;
    public AutoTerrainControlOnboardTooltip? m_OnboardTooltip;
    public bool m_Visible = true;
    public bool m_On = true;

    /// <summary>Raised with the new state when a tap flips the switch.</summary>
    public PersistentEvent<bool> OnValueChange = new();

    public bool IsVisible
    {
        get => m_Visible;
        set
        {
            m_Visible = value;
            UpdateLabel();
        }
    }

    public bool IsOn
    {
        get => m_On;
        set
        {
            m_On = value;
            UpdateLabel();
        }
    }

    protected override void OnStart()
    {
        m_Cell?.OnClick.AddListener(OnCellClick);
        UpdateLabel();
    }

    protected override void OnUpdate()
    {
        if (m_OnboardTooltip is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true } onboarding)
            PlaceAtLabel(onboarding.SceneObject);
        if (m_ToggleTooltip is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true } toggle)
            PlaceAtLabel(toggle.SceneObject);
    }

    /// <summary>Draws the label: shown while the switch is offered, in the on or off colour.</summary>
    public void UpdateLabel()
    {
        m_Label?.SetActive(m_Visible);
        if (m_LabelBackgroundImage is not null)
            m_LabelBackgroundImage.Color = m_On ? m_OnColor : m_OffColor;
    }

    /// <summary>Makes the onboarding tooltip inside the cell, unless there is one.</summary>
    public void ShowOnboardTooltip()
    {
        if (m_OnboardTooltip is not null || m_OnboardTooltipTemplate is null || m_Cell is null)
            return;
        m_OnboardTooltip = m_OnboardTooltipTemplate.Instantiate(m_Cell.SceneObject);
        PlaceAtLabel(m_OnboardTooltip.SceneObject);
    }

    private void OnCellClick()
    {
        if (!m_Visible)
            return;
        m_On = !m_On;
        UpdateLabel();
        OnValueChange.Invoke(m_On);
        ShowToggleTooltip();
    }

    private void ShowToggleTooltip()
    {
        if (m_OnboardTooltip is { IsDestroyed: false, SceneObject.ActiveInHierarchy: true } onboarding)
            onboarding.DismissImmediately();
        if (m_ToggleTooltip is null or { IsDestroyed: true })
        {
            if (m_ToggleTooltipTemplate is null || m_Cell is null)
                return;
            m_ToggleTooltip = m_ToggleTooltipTemplate.Instantiate(m_Cell.SceneObject);
        }
        m_ToggleTooltip.Text = m_On ? m_ToggleTooltipOnText : m_ToggleTooltipOffText;
        PlaceAtLabel(m_ToggleTooltip.SceneObject);
        m_ToggleTooltip.Show();
    }

    // Puts a tooltip's anchor point at (-half the label's width, 6) of the label's local space.
    private void PlaceAtLabel(SceneObject tooltip)
    {
        if (m_Label?.GetComponent<RectElement>() is not { } label || tooltip.GetComponent<RectElement>() is not { } rect
            || rect.ParentRect is not { } parent)
            return;
        var screen = label.LocalPointToScreen(new Vector2(-0.5f * label.Rect.Width, 6));
        if (parent.ScreenPointToLocal(screen, out var local))
            rect.LocalPosition = local;
    }
}
