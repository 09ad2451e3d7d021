using System.Numerics;
using Trailcast.Platform.Scene;

namespace Trailcast.Platform.UI;

/// <summary>
/// Makes its element behave like a dialog that a tap outside closes: while it is active, a press
/// that begins outside the element's rectangle raises <see cref="OnPressOutside"/> and goes no
/// further, so nothing beneath the dialog also reacts to that tap (neither its press, release,
/// click nor drag). Presses on elements drawn above the dialog's canvas (a card over everything)
/// still reach them. With several catchers active the latest one takes the press. Main thread only.
/// </summary>
public sealed class PressOutsideCatcher : Component
{
    /// <summary>A press began outside the element, at this window point; it reaches nothing else.</summary>
    public PersistentEvent<Vector2> OnPressOutside { get; } = new();

    protected override void OnEnable() => Engine.Ui.AddPressOutsideCatcher(this);

    protected override void OnDisable() => Engine.Ui.RemovePressOutsideCatcher(this);
}
