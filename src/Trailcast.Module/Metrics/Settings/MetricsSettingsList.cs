using System.Numerics;
using Trailcast;
using Trailcast.Host;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Movra;

/// <summary>
/// The metrics tab's list: one switch line per metric of the host's list that is not required,
/// stacked in the scroll view's content. It enforces the list's rules on every change: at most
/// <see cref="MetricsListVariable.MaxPossibleBarMetricsCount"/> bar metrics on (a switch beyond
/// springs back and the refusal event is raised), and switching on a metric switches off the ones
/// that name it as excluding. Every accepted change is applied to the shared list at once and
/// saved to the host.
/// </summary>
public sealed class MetricsSettingsList : Component
{
    public TrailcastBridge? bridge;
    public MetricsListVariable? _metricsListVariable;
    public MetricsNames? _metricsNames;
    public GameEvent? _layoutFinishedEvent;
    public GameEvent? _enabledMetricsUpdatedEvent;
    public GameEvent? _impossibleToEnableMetricEvent;
    public ScrollView? _scrollView;
    public Template<MetricsSettingsCell>? _cellTemplate;

    private readonly List<MetricsSettingsCell> _cells = [];
    private readonly Dictionary<MetricType, MetricsSettingsCell> _cellsByType = [];

    /// <summary>Total height of the lines.</summary>
    public float ContentHeight { get; private set; }

    public IReadOnlyList<MetricsSettingsCell> Cells => _cells;

    protected override void OnStart()
    {
        if (_scrollView?.Content is { } content && _cellTemplate is not null)
        {
            foreach (var metric in _metricsListVariable?.Value ?? [])
            {
                if (metric.Required)
                    continue;
                var cell = _cellTemplate.Instantiate(content.SceneObject);
                cell.MetricType = metric.Type;
                cell.SceneObject.Name = metric.Type.ToString();
                cell.Name = _metricsNames?.GetName(metric.Type);
                cell._enabled = metric.Enabled;
                cell.SetIsEnabled(metric.Enabled, animated: false);
                cell.OnValueChanged.AddListener(OnCellValueChange);
                _cells.Add(cell);
                _cellsByType[metric.Type] = cell;
            }
        }
        Layout();
    }

    /// <summary>Whether switching a metric on keeps the bar within its maximum.</summary>
    public bool IsPossibleToEnable(MetricType type)
    {
        if (_metricsListVariable is not { Value: not null } list)
            return false;
        var entry = list.GetMetric(type);
        var adds = 1;
        if (type == MetricType.LargeBurnRateTach
            || entry?.ExcludingType is { } excluding && list.GetMetric(excluding) is { Enabled: true })
            adds = 0;
        return list.MaxPossibleBarMetricsCount >= adds + list.EnabledBarMetricTypes.Count;
    }

    /// <summary>A line's switch changed: apply it (or refuse it), then save the enabled set.</summary>
    public void OnCellValueChange(MetricType type, bool value)
    {
        if (value && !IsPossibleToEnable(type))
        {
            _impossibleToEnableMetricEvent?.Raise();
            if (_cellsByType.TryGetValue(type, out var refused))
                refused.SetIsEnabled(false, animated: true);
            return;
        }
        if (_metricsListVariable?.Value is not { } metrics)
            return;
        foreach (var metric in metrics)
        {
            if (metric.Type == type)
                metric.Enabled = value;
            if (value && metric.ExcludingType == type)
            {
                metric.Enabled = false;
                if (_cellsByType.TryGetValue(metric.Type, out var excluded))
                    excluded.SetIsEnabled(false, animated: true);
            }
        }
        _enabledMetricsUpdatedEvent?.Raise();
        bridge?.OnSaveEnabledMetrics([.. _metricsListVariable.EnabledMetricTypes]);
    }

    // Stacks the lines from the content's top, each at its own height, and sizes the content to them.
    private void Layout()
    {
        var y = 0f;
        foreach (var cell in _cells)
        {
            if (cell.GetComponent<RectElement>() is not { } rect)
                continue;
            var height = rect.Rect.Height;
            rect.AnchorMin = new Vector2(0, 1);
            rect.AnchorMax = new Vector2(1, 1);
            rect.Pivot = new Vector2(0.5f, 1);
            rect.SizeDelta = new Vector2(0, height);
            rect.AnchoredPosition = new Vector2(0, -y);
            y += height;
        }
        ContentHeight = y;
        if (_scrollView?.Content is { } content)
            content.SetSizeWithCurrentAnchors(Axis.Vertical, y);
        Log.Info("Content height: " + y + " View port height: " + (_scrollView?.GetComponent<RectElement>()?.Rect.Height ?? 0));
        _layoutFinishedEvent?.Raise();
    }
}
