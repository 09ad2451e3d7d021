using System.Numerics;
using Trailcast;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Movra;

/// <summary>
/// The metrics settings dialog's root: raises the shown event when made and, when a touch lands
/// outside it, the dismissed event, and then destroys itself with everything in it. Its height
/// follows the list up to the screen's. Every touch counts whatever its phase (a tap that begins
/// inside and slides out dismisses too); a mouse press counts as a touch. A press that begins
/// outside comes through its <see cref="PressOutsideCatcher"/> and is used up: nothing under the
/// dialog reacts to it.
/// </summary>
public sealed class MetricsSettingsDialog : Component
{
    public GameEvent? _shownEvent;
    public GameEvent? _dismissedEvent;

    private Canvas? _rootCanvas;
    private int _createdFrame = -1;
    private bool _dismissed;

    protected override void OnCreate()
    {
        if (GetComponent<PressOutsideCatcher>() is { } catcher)
            catcher.OnPressOutside.AddListener(OnPressOutside);
    }

    // Raised when first active rather than when created, so that the listeners on the dialog's own
    // objects are registered by then.
    protected override void OnStart()
    {
        _rootCanvas = Canvas.RootOf(SceneObject);
        _createdFrame = Time.FrameCount;
        _shownEvent?.Raise();
    }

    protected override void OnUpdate()
    {
        // The touch that opened the dialog (on the settings button, outside it) may still be reported as ending in that frame.
        if (Time.FrameCount == _createdFrame)
            return;
        if (GetComponent<RectElement>() is not { } rect || !IsTouchOutside(rect))
            return;
        Dismiss();
    }

    /// <summary>Raises the dismissed event and destroys the dialog (once, however many touches land outside).</summary>
    public void Dismiss()
    {
        if (_dismissed)
            return;
        _dismissed = true;
        _dismissedEvent?.Raise();
        SceneObject.Destroy();
    }

    /// <summary>Sets the dialog's height to the list's content between its top and bottom insets, up to what the screen allows, against the parent's bottom edge.</summary>
    public void OnMetricsSettingsListLayoutFinished()
    {
        // The list lives in the metrics tab's content, made from its template after the dialog.
        if (GetComponent<RectElement>() is not { } rect || SceneObject.GetComponentInChildren<MetricsSettingsList>() is not { } list
            || list.GetComponent<RectElement>() is not { } listRect)
            return;
        Span<Vector2> corners = stackalloc Vector2[4];
        listRect.GetScreenCorners(corners);
        rect.ScreenPointToLocal(corners[1], out var listTopLeft);
        rect.ScreenPointToLocal(corners[0], out var listBottomLeft);
        // From the dialog's top edge to the list's, whatever the dialog's pivot, and the gap the
        // template leaves below the list: without it the last line is cut by that gap.
        var dialogRect = rect.Rect;
        var topInset = dialogRect.Y + dialogRect.Height - listTopLeft.Y;
        var bottomInset = Math.Max(0, listBottomLeft.Y - dialogRect.Y);
        var preferred = topInset + list.ContentHeight + bottomInset;
        var screenHeight = ScreenHeightInParent(rect);
        // Laid out stretched between a top and a bottom margin: the top offset is negative.
        var maxHeight = rect.OffsetMax.Y + screenHeight - rect.OffsetMin.Y;
        Log.Info("screenHeight: " + screenHeight);
        Log.Info("maxHeight: " + maxHeight);
        rect.SetInsetAndSizeFromParentEdge(Edge.Bottom, rect.OffsetMin.Y, Math.Min(preferred, maxHeight));
    }

    private float ScreenHeightInParent(RectElement rect)
    {
        var parent = rect.ParentRect;
        var window = Engine.Backend.Window;
        var screen = new Vector2(window.Width, window.Height);
        if (parent is null || !parent.ScreenPointToLocal(new Vector2(screen.X, screen.Y), out var bottom) || !parent.ScreenPointToLocal(new Vector2(screen.X, 0), out var top))
            return screen.Y;
        return MathF.Abs(top.Y - bottom.Y);
    }

    private void OnPressOutside(Vector2 point)
    {
        if (GetComponent<RectElement>() is { } rect)
            LogOutside(point, rect);
        Dismiss();
    }

    // Every finger on the screen, whatever its phase; a press of the pointer (the mouse, or the
    // first finger) that begins outside is the catcher's.
    private bool IsTouchOutside(RectElement rect)
    {
        foreach (var touch in Engine.Backend.Input.Touches)
            if (!rect.ContainsScreenPoint(touch.Position))
                return LogOutside(touch.Position, rect);
        return false;
    }

    private static bool LogOutside(Vector2 point, RectElement rect)
    {
        Log.Info("Detected click outside. Touch point: " + point + " Rect: " + rect.ScreenRect);
        return true;
    }
}
