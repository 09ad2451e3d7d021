using Trailcast.Host;
using Trailcast.Metrics;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;

namespace Trailcast.Workout;

/// <summary>
/// The user's on/off switch for one of the console's terrain-following features, carried by a
/// bottom-bar cell: while the feature is offered the cell shows a badge in the on or off colour
/// and a click flips the switch and reports the new state to the host at once. The console does
/// the following itself; nothing here changes the switch in response to the host. Main thread only.
/// </summary>
public abstract class AutoTerrainSwitch : Component
{
    // Design-time references and values.
    public LaunchParameters? launchParameters;
    public TrailcastBridge? trailcastBridge;
    public SceneObject? bottomBar;
    public Color onColor = Color.FromUnit(0, 1, 0);
    public Color offColor = Color.FromUnit(0.5f, 0.5f, 0.5f);

    // Run-time state.
    private bool isSupported;
    private bool isOn;
    private BottomBarMetricCell? cell;

    /// <summary>Whether the feature is offered (badge shown, cell clickable).</summary>
    public bool IsSupported
    {
        get => isSupported;
        set
        {
            isSupported = value;
            RefreshCell();
        }
    }

    /// <summary>Whether the feature is switched on.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            isOn = value;
            RefreshCell();
        }
    }

    /// <summary>The cell that carries the switch, or null.</summary>
    protected BottomBarMetricCell? Cell => cell;

    /// <summary>The launch's flag: the feature is offered.</summary>
    protected abstract bool ShowsButton(LaunchParameters parameters);

    /// <summary>The launch's flag: the feature starts switched on.</summary>
    protected abstract bool StartsOn(LaunchParameters parameters);

    /// <summary>Tells the host the switch's new state.</summary>
    protected abstract void Report(TrailcastBridge bridge, bool enabled);

    /// <summary>When first active: offered and on as the launch says (without launch parameters: neither).</summary>
    protected override void OnStart()
    {
        if (launchParameters is null)
            return;
        IsSupported = ShowsButton(launchParameters);
        IsOn = StartsOn(launchParameters);
    }

    /// <summary>Takes the cell that carries the switch (null: none) and listens to its clicks.</summary>
    protected void SetCell(BottomBarMetricCell? newCell)
    {
        cell = newCell;
        RefreshCell();
        newCell?.OnClick.AddListener(OnCellClick);
    }

    /// <summary>A click on the cell: flip the switch and report it.</summary>
    public void OnCellClick()
    {
        IsOn = !isOn;
        if (trailcastBridge is not null)
            Report(trailcastBridge, isOn);
    }

    private void RefreshCell()
    {
        if (cell is null)
            return;
        cell.Clickable = isSupported;
        cell.TopRightLabelVisible = isSupported;
        cell.TopRightLabelBackgroundColor = isOn ? onColor : offColor;
    }
}
