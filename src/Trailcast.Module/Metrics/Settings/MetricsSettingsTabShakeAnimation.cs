using Trailcast.Platform.Animation;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;

namespace Movra;

/// <summary>The refusal: the metrics tab turns red and shakes its icon and title sideways twice, then returns to its colour.</summary>
public sealed class MetricsSettingsTabShakeAnimation : Component
{
    // Offsets as fractions of the tab's width, and their durations.
    private static readonly (float Offset, float Duration)[] Steps =
        [(0.07f, 0.1f), (-0.07f, 0.2f), (0, 0.1f), (0.03f, 0.1f), (-0.03f, 0.2f), (0, 0.1f)];

    public SettingsTabBarItem? _tabBarItem;
    public Color _filterColor = Color.FromUnit(0.91f, 0.11f, 0.25f);

    private Sequence? _shake;

    /// <summary>Response to the list's refusal to switch a metric on.</summary>
    public void OnImpossibleToEnableMetric()
    {
        if (_tabBarItem is not { } tab)
            return;
        _shake?.Kill();
        tab.SetColor(_filterColor);
        var width = tab.GetComponent<Trailcast.Platform.UI.RectElement>()?.Rect.Width ?? 0;
        var shake = Tweens.Sequence();
        foreach (var (offset, duration) in Steps)
            shake.Append(Tweens.To(() => tab.IconTitleOffsetX, x => tab.IconTitleOffsetX = x, offset * width, duration));
        shake.OnComplete(() =>
        {
            tab.ResetColor();
            tab.IconTitleOffsetX = 0;
        });
        _shake = shake;
    }

    protected override void OnDestroy() => _shake?.Kill();
}
