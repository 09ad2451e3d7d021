using Trailcast.Platform.Assets;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Rendering;
using Trailcast.Workout;

namespace Movra;

/// <summary>
/// The colour of each interval phase, from five intensity levels: light blue for the easy phases,
/// purple for recovery, amber, orange and red for the sprints by intensity. A shared asset.
/// </summary>
public sealed class IntervalColors : SharedAsset
{
    public Color _level1Color = Color.FromUnit(0.61f, 0.82f, 0.94f);
    public Color _level2Color = Color.FromUnit(0.73f, 0.55f, 0.83f);
    public Color _level3Color = Color.FromUnit(0.92f, 0.66f, 0.30f);
    public Color _level4Color = Color.FromUnit(0.94f, 0.49f, 0.04f);
    public Color _level5Color = Color.FromUnit(0.91f, 0.11f, 0.25f);

    /// <summary>The colour of a phase; an unknown phase logs an error and gives opaque black.</summary>
    public Color GetColor(IntervalState state)
    {
        switch (state)
        {
            case IntervalState.Sprint:
            case IntervalState.Active:
                return _level5Color;
            case IntervalState.Recover:
                return _level2Color;
            case IntervalState.WarmUp:
            case IntervalState.CoolDown:
            case IntervalState.WarmUpOrCoolDown:
                return _level1Color;
            case IntervalState.SprintLow:
                return _level3Color;
            case IntervalState.SprintMed:
                return _level4Color;
            default:
                Log.Error("Color not specified for interval state " + state);
                return Color.Black;
        }
    }
}
