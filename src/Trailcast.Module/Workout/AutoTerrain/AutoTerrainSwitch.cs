using System.Numerics;
using Trailcast.Host;
using Trailcast.Metrics;
using Trailcast.Overlay;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Workout;

/// <summary>
/// The user's on/off switch for one of the console's terrain-following features, carried by a
/// bottom-bar cell: while the feature is offered the cell shows a badge in the on or off colour
/// and a click flips the switch, confirms it in a tooltip at the badge and reports the new state to
/// the host at once. When the launch asks, an onboarding tooltip introduces the switch once. The
/// console does the following itself; nothing here changes the switch in response to the host.
/// Main thread only.
/// </summary>
public abstract class AutoTerrainSwitch : Component
{
    // Design-time references and values.
    public LaunchParameters? launchParameters;
    public TrailcastBridge? trailcastBridge;
    public SceneObject? bottomBar;
    public Color onColor = Color.FromUnit(0, 1, 0);
    public Color offColor = Color.FromUnit(0.5f, 0.5f, 0.5f);
    public Template<AutoTerrainControlToggleTooltip>? toggleTooltipTemplate;
    public string toggleTooltipOnText = "";
    public string toggleTooltipOffText = "";
    public Template<AutoTerrainControlOnboardTooltip>? onboardTooltipTemplate;

    // Run-time state.
    private bool _isSupported;
    private bool _isOn;
    private BottomBarMetricCell? _cell;
    private AutoTerrainControlToggleTooltip? _toggleTooltip;
    private AutoTerrainControlOnboardTooltip? _onboardTooltip;

    /// <summary>Whether the feature is offered (badge shown, cell clickable).</summary>
    public bool IsSupported
    {
        get => _isSupported;
        set
        {
            _isSupported = value;
            RefreshCell();
        }
    }

    /// <summary>Whether the feature is switched on.</summary>
    public bool IsOn
    {
        get => _isOn;
        set
        {
            _isOn = value;
            RefreshCell();
        }
    }

    /// <summary>The toggle tooltip, once made.</summary>
    public AutoTerrainControlToggleTooltip? ToggleTooltip => _toggleTooltip is { IsDestroyed: false } ? _toggleTooltip : null;

    /// <summary>The onboarding tooltip while it exists.</summary>
    public AutoTerrainControlOnboardTooltip? OnboardTooltip => _onboardTooltip is { IsDestroyed: false } ? _onboardTooltip : null;

    /// <summary>The cell that carries the switch, or null.</summary>
    protected BottomBarMetricCell? Cell => _cell;

    /// <summary>The object new tooltips follow in sibling order, so that they draw above it.</summary>
    protected virtual SceneObject? TooltipsFollow => bottomBar;

    /// <summary>The launch's flag: the feature is offered.</summary>
    protected abstract bool ShowsButton(LaunchParameters parameters);

    /// <summary>The launch's flag: the feature starts switched on.</summary>
    protected abstract bool StartsOn(LaunchParameters parameters);

    /// <summary>The launch's flag: the switch is introduced by the onboarding tooltip.</summary>
    protected abstract bool ShowsTooltip(LaunchParameters parameters);

    /// <summary>Tells the host the switch's new state.</summary>
    protected abstract void Report(TrailcastBridge bridge, bool enabled);

    /// <summary>Destroys the onboarding and toggle tooltips that exist (the modular metrics bar calls it when it takes over).</summary>
    public void DismissTooltips()
    {
        OnboardTooltip?.SceneObject.Destroy();
        ToggleTooltip?.SceneObject.Destroy();
    }

    /// <summary>When first active: offered and on as the launch says, and the onboarding tooltip when asked (without launch parameters: nothing).</summary>
    protected override void OnStart()
    {
        if (launchParameters is null)
            return;
        IsSupported = ShowsButton(launchParameters);
        IsOn = StartsOn(launchParameters);
        if (ShowsTooltip(launchParameters))
            ShowOnboardTooltip();
    }

    /// <summary>Once per frame: the onboarding tooltip follows the badge while it shows.</summary>
    protected override void OnUpdate()
    {
        if (OnboardTooltip is { SceneObject.ActiveInHierarchy: true } tooltip)
            PlaceAtBadge(tooltip.SceneObject);
    }

    /// <summary>Takes the cell that carries the switch (null: none), listens to its clicks and introduces the switch when the launch asks.</summary>
    protected void SetCell(BottomBarMetricCell? newCell)
    {
        _cell = newCell;
        RefreshCell();
        if (newCell is null)
            return;
        newCell.OnClick.AddListener(OnCellClick);
        if (launchParameters is not null && ShowsTooltip(launchParameters) && OnboardTooltip is null)
            ShowOnboardTooltip();
    }

    /// <summary>A click on the cell: flip the switch, confirm it in the toggle tooltip and report it.</summary>
    public void OnCellClick()
    {
        IsOn = !_isOn;
        ShowToggleTooltip();
        if (trailcastBridge is not null)
            Report(trailcastBridge, _isOn);
    }

    private void ShowOnboardTooltip()
    {
        if (_cell?.TopRightLabel is null || OnboardTooltip is not null || onboardTooltipTemplate is null)
            return;
        if (NewTooltipParent() is not { } parent)
            return;
        _onboardTooltip = onboardTooltipTemplate.Instantiate(parent);
        FollowInSiblingOrder(_onboardTooltip.SceneObject);
        PlaceAtBadge(_onboardTooltip.SceneObject);
    }

    private void ShowToggleTooltip()
    {
        if (_cell?.TopRightLabel is null)
            return;
        if (OnboardTooltip is { SceneObject.ActiveInHierarchy: true } onboarding)
            onboarding.DismissImmediately();
        if (ToggleTooltip is null)
        {
            if (toggleTooltipTemplate is null || NewTooltipParent() is not { } parent)
                return;
            _toggleTooltip = toggleTooltipTemplate.Instantiate(parent);
            FollowInSiblingOrder(_toggleTooltip.SceneObject);
            PlaceAtBadge(_toggleTooltip.SceneObject);
        }
        _toggleTooltip!.Text = _isOn ? toggleTooltipOnText : toggleTooltipOffText;
        _toggleTooltip.Show();
    }

    // Tooltips are made beside the bottom bar, under its parent.
    private SceneObject? NewTooltipParent() => bottomBar?.Parent;

    private void FollowInSiblingOrder(SceneObject tooltip)
    {
        if (TooltipsFollow is { } anchor && anchor.Parent == tooltip.Parent)
            tooltip.SetSiblingIndex(anchor.SiblingIndex + 1);
    }

    // The tooltip's pivot goes to the point (-w/2, 6) of the badge's own space, w being the badge's width.
    private void PlaceAtBadge(SceneObject tooltip)
    {
        if (_cell?.TopRightLabel?.GetComponent<RectElement>() is not { } badge || tooltip.GetComponent<RectElement>() is not { } rect)
            return;
        var point = badge.LocalPointToScreen(new Vector2(-badge.Size.X / 2, 6));
        if (rect.ParentRect is { } parent && parent.ScreenPointToLocal(point, out var local))
            rect.LocalPosition = local;
    }

    private void RefreshCell()
    {
        if (_cell is null)
            return;
        _cell.Clickable = _isSupported;
        _cell.TopRightLabelVisible = _isSupported;
        _cell.TopRightLabelBackgroundColor = _isOn ? onColor : offColor;
    }
}
