using System.Collections;
using System.Globalization;
using System.Numerics;
using Trailcast;
using Trailcast.Host;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Movra;

/// <summary>
/// The modular metrics bar: one cell per enabled bar metric of the host's list, in the list's
/// order, made from the cell template of its kind, and a settings button that opens the metrics
/// settings dialog. Used only when the shared flag asks for it; then it hides the classic bottom
/// bar and the large burn-rate scale (shown again while the list enables it) and takes over the
/// auto incline and auto resistance switches. Main thread only.
/// </summary>
public sealed class MetricsBar : Component, IRectSizeChangedHandler
{
    /// <summary>How long after a dismissal the settings button does nothing, in seconds of frame time.</summary>
    public const float SettingsReopenDelay = 0.5f;

    // Design-time references.
    public SceneObject? m_ExtendedBackground;
    public Button? _settingsButton;
    public Template<MetricsSettingsDialog>? _settingsDialogTemplate;
    public List<MetricsBarCellTemplate?> _cellTemplates = [];
    public BoolVariable? _modularMetricsBarEnabledVariable;
    public MetricsListVariable? _metricsListVariable;
    public LaunchParameters? m_LaunchParameters;
    public TrailcastBridge? bridge;
    public SceneObject? _legacyBottomBar;
    public SceneObject? _legacyBurnRateScale;
    public AutoTerrainSwitch? _autoIncline;
    public AutoTerrainSwitch? _autoResistance;

    // Run-time state.
    private readonly Dictionary<MetricType, MetricsBarCellTemplate> _templatesByType = [];
    private readonly List<MetricsBarCell> _cells = [];
    private readonly Dictionary<MetricType, MetricsBarCell> _cellsByMetricType = [];
    private readonly List<MetricType> _enabledMetrics = [];
    private readonly List<MetricType> _removingMetrics = [];
    private readonly HashSet<MetricsBarCellAutoToggle> _boundToggles = [];
    private bool m_SettingsDialogVisible;
    private MetricsSettingsDialog? _openDialog;
    private float m_SettingsDialogLastDismissed = -1;
    private bool m_HasShownAutoInclineOnboardTip;
    private bool m_HasShownAutoResistanceOnboardTip;
    private bool m_AutoInclineOn;
    private bool m_AutoResistanceOn;

    /// <summary>The cells in display order.</summary>
    public IReadOnlyList<MetricsBarCell> Cells => _cells;

    public bool SettingsDialogVisible => m_SettingsDialogVisible;

    public bool AutoInclineOn => m_AutoInclineOn;

    public bool AutoResistanceOn => m_AutoResistanceOn;

    /// <summary>Whether the bar is in use (the shared flag is set).</summary>
    public bool IsUsed => _modularMetricsBarEnabledVariable is { Value: true };

    protected override void OnStart()
    {
        if (!IsUsed)
        {
            SceneObject.SetActive(false);
            m_ExtendedBackground?.SetActive(false);
            return;
        }
        _legacyBottomBar?.SetActive(false);
        _legacyBurnRateScale?.SetActive(false);
        foreach (var terrainSwitch in new[] { _autoIncline, _autoResistance })
        {
            if (terrainSwitch is null)
                continue;
            terrainSwitch.DismissTooltips();
            terrainSwitch.Enabled = false;
        }
        _settingsButton?.OnClick.AddListener(OnSettingsButtonClicked);
        foreach (var template in _cellTemplates)
        {
            if (template is null)
                continue;
            var type = template.MetricType;
            _templatesByType[type] = template;
        }
        if (m_LaunchParameters is not null)
        {
            m_AutoInclineOn = m_LaunchParameters.AutoInclineIsOn;
            m_AutoResistanceOn = m_LaunchParameters.AutoResistanceIsOn;
        }
        StartRoutine(UpdateAfterOneFrame());
    }

    public void OnRectSizeChanged() => LayoutCells();

    /// <summary>Refreshes the cells from the metric list: makes the missing ones, drops the switched-off ones, orders and lays them out.</summary>
    public void UpdateMetricCells()
    {
        _enabledMetrics.Clear();
        if (_metricsListVariable is not null)
            _enabledMetrics.AddRange(_metricsListVariable.EnabledBarMetricTypes);
        foreach (var type in _enabledMetrics)
        {
            if (_cellsByMetricType.ContainsKey(type) || !_templatesByType.TryGetValue(type, out var template))
                continue;
            var cell = template.Instantiate(SceneObject);
            if (cell.GetComponent<RectElement>() is { } rect)
                rect.LocalPosition = Vector2.Zero;
            _cells.Add(cell);
            _cellsByMetricType[type] = cell;
        }
        _removingMetrics.Clear();
        foreach (var type in _cellsByMetricType.Keys)
            if (!_enabledMetrics.Contains(type))
                _removingMetrics.Add(type);
        foreach (var type in _removingMetrics)
        {
            var cell = _cellsByMetricType[type];
            _cells.Remove(cell);
            _cellsByMetricType.Remove(type);
            cell.SceneObject.Destroy();
        }
        _cells.Clear();
        foreach (var type in _enabledMetrics)
            if (_cellsByMetricType.TryGetValue(type, out var cell))
                _cells.Add(cell);
        LayoutCells();
        SetUpAutoToggle(MetricType.Incline);
        SetUpAutoToggle(MetricType.Resistance);
        var largeScale = _metricsListVariable?.GetMetric(MetricType.LargeBurnRateTach);
        _legacyBurnRateScale?.SetActive(largeScale is { Enabled: true });
    }

    public void OnShowSettingsDialog()
    {
        Log.Info("OnShowSettingsDialog");
        m_SettingsDialogVisible = true;
    }

    public void OnDismissSettingsDialog()
    {
        Log.Info("OnDismissSettingsDialog");
        m_SettingsDialogVisible = false;
        m_SettingsDialogLastDismissed = Time.Time;
    }

    /// <summary>The settings button: opens the dialog unless it is open or was dismissed less than 0.5 s ago.</summary>
    public void OnSettingsButtonClicked()
    {
        if (m_SettingsDialogVisible)
        {
            Log.Info("OnSettingsButtonClicked - dialog already visible");
            return;
        }
        if (m_SettingsDialogLastDismissed > 0)
        {
            var since = Time.Time - m_SettingsDialogLastDismissed;
            if (since < SettingsReopenDelay)
            {
                Log.Info("OnSettingsButtonClicked - time since last dismiss " + since.ToString(CultureInfo.InvariantCulture));
                return;
            }
        }
        if (_settingsDialogTemplate is null)
        {
            Log.Warning("[MetricsBar] The settings dialog template is not set.");
            return;
        }
        _openDialog = _settingsDialogTemplate.Instantiate(SceneObject.Parent ?? SceneObject);
    }

    /// <summary>Closes the settings dialog as a tap outside it would; false when it is not open.</summary>
    public bool CloseSettingsDialog()
    {
        if (!m_SettingsDialogVisible || _openDialog is not { IsDestroyed: false } dialog)
            return false;
        dialog.Dismiss();
        _openDialog = null;
        return true;
    }

    private IEnumerator UpdateAfterOneFrame()
    {
        yield return null;
        UpdateMetricCells();
    }

    // Cells share the width left of the settings button: (W - S) / n - 2 wide, H - 4 high, 2 apart and 2 below the top.
    private void LayoutCells()
    {
        if (_cells.Count == 0 || GetComponent<RectElement>() is not { } bar)
            return;
        var width = bar.Rect.Width;
        var height = bar.SizeDelta.Y;
        var buttonWidth = _settingsButton?.GetComponent<RectElement>()?.SizeDelta.X ?? 0;
        var cellWidth = (width - buttonWidth) / _cells.Count - 2;
        for (var i = 0; i < _cells.Count; i++)
        {
            if (_cells[i].GetComponent<RectElement>() is not { } rect)
                continue;
            rect.AnchorMin = rect.AnchorMax = new Vector2(0, 1);
            rect.Pivot = new Vector2(0, 1);
            rect.SizeDelta = new Vector2(cellWidth, height - 4);
            rect.AnchoredPosition = new Vector2((cellWidth + 2) * i, -2);
        }
    }

    private void SetUpAutoToggle(MetricType type)
    {
        if (!_cellsByMetricType.TryGetValue(type, out var cell) || cell.GetComponent<MetricsBarCellAutoToggle>() is not { } toggle)
            return;
        var incline = type == MetricType.Incline;
        if (m_LaunchParameters is { } parameters)
        {
            toggle.m_Visible = incline ? parameters.ShowsAutoInclineButton : parameters.ShowsAutoResistanceButton;
            toggle.UpdateLabel();
            var showsTooltip = incline ? parameters.ShowsAutoInclineTooltip : parameters.ShowsAutoResistanceTooltip;
            var shown = incline ? m_HasShownAutoInclineOnboardTip : m_HasShownAutoResistanceOnboardTip;
            if (toggle.m_Visible && showsTooltip && !shown)
            {
                toggle.ShowOnboardTooltip();
                if (incline)
                    m_HasShownAutoInclineOnboardTip = true;
                else
                    m_HasShownAutoResistanceOnboardTip = true;
            }
        }
        toggle.m_On = incline ? m_AutoInclineOn : m_AutoResistanceOn;
        toggle.UpdateLabel();
        if (!_boundToggles.Add(toggle))
            return;
        toggle.OnValueChange.AddListener(incline ? OnAutoInclineChange : OnAutoResistanceChange);
    }

    private void OnAutoInclineChange(bool value)
    {
        bridge?.OnToggleAutoIncline(value);
        m_AutoInclineOn = value;
    }

    private void OnAutoResistanceChange(bool value)
    {
        bridge?.OnToggleAutoResistance(value);
        m_AutoResistanceOn = value;
    }
}
