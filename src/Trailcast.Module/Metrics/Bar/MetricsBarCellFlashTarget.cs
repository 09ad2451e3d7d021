using Trailcast;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;

namespace Movra;

/// <summary>
/// Announces a new target on a cell: for up to <see cref="m_AnimationDuration"/> seconds after the
/// target changes, the cell shows the target in the flash colour, unless the current value reaches
/// it (to one decimal) first. A negative target (none) is ignored: a target withdrawn during the
/// announcement leaves the announced one on show (the cell shows the target it took, not the live
/// target value).
/// </summary>
public abstract class MetricsBarCellFlashTarget : Component
{
    public Color m_FlashColor = Color.FromUnit(0.92f, 0.66f, 0.30f);
    public float m_AnimationDuration = 2;
    public DoubleVariable? m_CurrentValueVariable;
    public DoubleVariable? m_TargetValueVariable;
    public MetricsBarCell? m_Cell;
    public MetricsBarCellDoubleValue? m_CellValueComponent;
    public Color m_CellColor;
    public double m_TargetValue = -1;
    public bool m_HasNewTarget;
    public float m_TimeSinceLastNewTargetValue = float.MaxValue;

    private readonly DoubleVariable _announcedTarget = new();
    private bool _showingTarget;

    /// <summary>The target being announced, as the cell shows it.</summary>
    public DoubleVariable AnnouncedTarget => _announcedTarget;

    protected override void OnCreate()
    {
        if (m_Cell is not null)
            m_CellColor = m_Cell.GetColor();
    }

    protected override void OnUpdate()
    {
        if (m_HasNewTarget)
            m_TimeSinceLastNewTargetValue += Time.DeltaTime;
        if (m_TargetValueVariable is { } targetVariable)
        {
            var target = targetVariable.Value;
            if (target >= 0 && !Approximately((float)target, (float)m_TargetValue))
            {
                m_TargetValue = target;
                _announcedTarget.Value = target;
                m_HasNewTarget = true;
                m_TimeSinceLastNewTargetValue = 0;
            }
        }
        if (!m_HasNewTarget)
            return;
        var current = m_CurrentValueVariable?.Value ?? 0;
        if (m_TimeSinceLastNewTargetValue <= m_AnimationDuration && !MetricsBarTexts.SameToOneDecimal(current, m_TargetValue))
        {
            if (_showingTarget)
                return;
            _showingTarget = true;
            m_Cell?.SetTitleAndValueColor(m_FlashColor);
            m_CellValueComponent?.SetVariable(_announcedTarget);
            return;
        }
        _showingTarget = false;
        m_Cell?.SetTitleAndValueColor(m_CellColor);
        m_CellValueComponent?.SetVariable(m_CurrentValueVariable);
        m_HasNewTarget = false;
    }

    // Equal within a millionth of the larger magnitude (or a few of the smallest floats near 0), in 32-bit floats.
    private static bool Approximately(float a, float b) =>
        MathF.Abs(b - a) < MathF.Max(1e-6f * MathF.Max(MathF.Abs(a), MathF.Abs(b)), float.Epsilon * 8);
}

/// <summary>Target flashing on the incline cell, with the incline and the target incline.</summary>
public sealed class MetricsBarCellFlashTargetIncline : MetricsBarCellFlashTarget;

/// <summary>Target flashing on the speed cell, with the speed and the target speed.</summary>
public sealed class MetricsBarCellFlashTargetSpeed : MetricsBarCellFlashTarget;
