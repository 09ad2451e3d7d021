/*
 * Every frame both sides are redrawn from the lean direction and their own progress through one
 * shared method, with no state kept between frames. Colours and bar values set elsewhere on these
 * elements are therefore overwritten while the component updates.
 */
using Trailcast;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Movra;

/// <summary>
/// The lean cell's face: a progress bar and a label per side, the side leaned to in the active
/// colours, a completed lean (progress 1) in amber.
/// </summary>
public sealed class MetricsBarLeanCell : Component
{
    public TextLabel? _leftLabel;
    public TextLabel? _rightLabel;
    public Slider? _leftProgressBar;
    public Slider? _rightProgressBar;
    public Image? _leftBarBackground;
    public Image? _rightBarBackground;
    public Image? _leftBarFill;
    public Image? _rightBarFill;
    public Color _progressColor = Color.FromUnit(0.61f, 0.82f, 0.94f);
    public Color _activeBackgroundColor = Color.FromUnit(0.61f, 0.82f, 0.94f, 0.3f);
    public Color _inactiveBackgroundColor = Color.FromUnit(0.09f, 0.09f, 0.16f);
    public Color _activeTextColor = Color.FromUnit(0.61f, 0.82f, 0.94f);
    public Color _inactiveTextColor = Color.FromUnit(1, 0.96f, 0.92f);
    public Color _completedActiveColor = Color.FromUnit(0.92f, 0.66f, 0.3f);
    public Color _completedInactiveColor = Color.FromUnit(0.51f, 0.33f, 0.15f);
    public TiltDirectionVariable? _directionVariable;
    public FloatVariable? _leftProgressVariable;
    public FloatVariable? _rightProgressVariable;

    protected override void OnUpdate()
    {
        // A missing direction counts as centre, which makes neither side active; missing progress
        // below counts as 0.
        var direction = _directionVariable?.Value ?? TiltDirection.Center;
        Side(_leftProgressVariable?.Value ?? 0, direction == TiltDirection.Left, _leftLabel, _leftProgressBar, _leftBarBackground, _leftBarFill);
        Side(_rightProgressVariable?.Value ?? 0, direction == TiltDirection.Right, _rightLabel, _rightProgressBar, _rightBarBackground, _rightBarFill);
    }

    private void Side(float progress, bool active, TextLabel? label, Slider? bar, Image? background, Image? fill)
    {
        // Completion is checked before activity, so a finished side stays amber after the user
        // leans away, only in the darker shade. Progress of 1.2 takes this branch too and is shown
        // as a full bar.
        if (progress >= 1)
        {
            var completed = active ? _completedActiveColor : _completedInactiveColor;
            if (label is not null)
                label.Color = completed;
            if (fill is not null)
                fill.Color = completed;
            // Set without notifying, so that drawing progress does not raise the slider's change
            // event as a user's drag would.
            bar?.SetValueWithoutNotify(1);
            // Leaving here keeps the ordinary colours below from replacing the completed ones.
            return;
        }
        // The fill has the same colour on both sides; only background and label tell the active
        // side apart.
        if (fill is not null)
            fill.Color = _progressColor;
        if (background is not null)
            background.Color = active ? _activeBackgroundColor : _inactiveBackgroundColor;
        if (label is not null)
            label.Color = active ? _activeTextColor : _inactiveTextColor;
        bar?.SetValueWithoutNotify(progress);
    }
}
