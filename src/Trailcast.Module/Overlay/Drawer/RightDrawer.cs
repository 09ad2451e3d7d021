using System.Collections;
using Trailcast.Host;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.Routines;
using Trailcast.Platform.UI;

namespace Trailcast.Overlay;

/// <summary>
/// The panel that slides in from the right edge over a dimmed background, with its tabs (volume
/// and connect). It owns the slide (0.2 s for the panel's width), the background's fades, the tab
/// selection and the reports to the host: every show, hide and tab change, and whether the connect
/// tab is on screen. A tap on the dimmed background closes it; the background catches taps only
/// once the panel is fully in. Show and hide may come in any state and continue from where the
/// panel and the background are. Main thread only.
/// </summary>
public sealed class RightDrawer : Component, IPointerClickHandler
{
    /// <summary>Time for the panel to travel its full width, seconds.</summary>
    public const float PanelSlideAnimDuration = 0.2f;

    /// <summary>Background fade-in time, after the slide-in.</summary>
    public const float BackgroundFadeInAnimDuration = 0.01f;

    /// <summary>Background fade-out time, during the slide-out.</summary>
    public const float BackgroundFadeOutAnimDuration = 0.1f;

    // Design-time references: the background is the image of this component's element.
    public Image? backgroundImage;
    public RectElement? panelTransform;
    public TrailcastBridge? _bridge;
    public RightDrawerTab[] _tabs = [];

    private Color _backgroundColor;
    private bool _visible;
    private RightDrawerTab? _connectTab;
    private RightDrawerTab? _volumeTab;
    private RightDrawerTab? _selectedTab;
    private Routine? _slide;
    private Routine? _fade;

    /// <summary>The drawer is shown or being shown.</summary>
    public bool Visible => _visible;

    public RightDrawerTab? SelectedTab => _selectedTab;

    public RightDrawerTab? ConnectTab => _connectTab;

    public RightDrawerTab? VolumeTab => _volumeTab;

    /// <summary>The panel's horizontal position: 0 fully in, its width fully out.</summary>
    public float PanelPosition => panelTransform?.AnchoredPosition.X ?? 0;

    /// <summary>Selects the tab of a type (found whether or not it is active); nothing when no tab has it. No tab-change report.</summary>
    public void SelectTab(RightDrawerTabType tabType)
    {
        foreach (var tab in _tabs)
        {
            if (tab.Type == tabType)
            {
                SetSelectedTab(tab);
                return;
            }
        }
    }

    /// <summary>Opens the drawer (reported even when it is shown already).</summary>
    public void Show()
    {
        StopAnimations();
        _visible = true;
        _slide = StartRoutine(SlideIn());
        if (_bridge is not null)
        {
            Report(_bridge.OnShowRightDrawer, SelectedTabIndex);
            if (_connectTab is not null && _connectTab.Selected)
                Report(_bridge.OnShowConnectTab);
        }
    }

    /// <summary>Closes the drawer.</summary>
    public void Hide()
    {
        StopAnimations();
        _visible = false;
        _slide = StartRoutine(SlideOut());
        _fade = StartRoutine(FadeBackground(Color.Transparent, BackgroundFadeOutAnimDuration, catchesPointerAtEnd: false));
        if (_bridge is not null)
        {
            Report(_bridge.OnHideRightDrawer, SelectedTabIndex);
            if (_connectTab is not null && _connectTab.Selected)
                Report(_bridge.OnHideConnectTab);
        }
    }

    /// <summary>A click that no child took: on a tab header it selects that tab, on the background it closes the drawer.</summary>
    public void OnPointerClick(PointerEventData eventData)
    {
        var hit = eventData.Hit;
        foreach (var tab in _tabs)
        {
            if (tab.SceneObject != hit)
                continue;
            var prev = SelectedTabIndex;
            SetSelectedTab(tab);
            if (SelectedTabIndex != prev && _bridge is not null)
            {
                try
                {
                    _bridge.OnSelectRightDrawerTab(SelectedTabIndex, prev);
                }
                catch (JavaException exception)
                {
                    LogFailedReport(exception);
                }
            }
            return;
        }
        if (hit == SceneObject)
            Hide();
    }

    /// <summary>When first active: takes the background's colour and makes it clear, puts the panel out, applies the launch settings, selects the first active tab.</summary>
    protected override void OnStart()
    {
        if (backgroundImage is not null)
        {
            _backgroundColor = backgroundImage.Color;
            backgroundImage.Color = Color.Transparent;
            backgroundImage.CatchesPointer = false;
        }
        PlacePanel(PanelWidth);
        foreach (var tab in _tabs)
        {
            if (tab.Type == RightDrawerTabType.Connect)
                _connectTab ??= tab;
            else if (tab.Type == RightDrawerTabType.Volume)
                _volumeTab ??= tab;
        }
        if (LaunchParameters.Instance is { } parameters)
        {
            if (parameters.IsConnectTabDisabled)
                _connectTab?.SceneObject.SetActive(false);
            if (!parameters.VolumeButtonEnabled)
                _volumeTab?.SceneObject.SetActive(false);
        }
        foreach (var tab in _tabs)
        {
            if (tab.SceneObject.ActiveSelf)
            {
                SetSelectedTab(tab);
                break;
            }
        }
    }

    protected override void OnDestroy() => StopAllRoutines();

    // With no tab at all (a design without tabs) the reports name the volume tab.
    private int SelectedTabIndex => (int)(_selectedTab?.Type ?? RightDrawerTabType.Volume);

    private float PanelWidth => panelTransform?.Rect.Width ?? 0;

    private void SetSelectedTab(RightDrawerTab tab)
    {
        if (tab == _selectedTab)
            return;
        foreach (var each in _tabs)
            each.Selected = each == tab;
        _selectedTab = tab;
        if (_visible && _connectTab is not null && _bridge is not null)
            Report(_connectTab.Selected ? _bridge.OnShowConnectTab : _bridge.OnHideConnectTab);
    }

    // The drawer moves first and tells the host after: a host that fails a report or does not
    // answer must not keep the drawer open or closed against the user's tap.
    private static void Report(Action<int> report, int tab)
    {
        try
        {
            report(tab);
        }
        catch (JavaException exception)
        {
            LogFailedReport(exception);
        }
    }

    private static void Report(Action report)
    {
        try
        {
            report();
        }
        catch (JavaException exception)
        {
            LogFailedReport(exception);
        }
    }

    private static void LogFailedReport(JavaException exception) =>
        Log.Error("[RightDrawer] Telling the host failed: " + exception.Message);

    private void StopAnimations()
    {
        StopRoutine(_slide);
        StopRoutine(_fade);
        _slide = _fade = null;
    }

    private void PlacePanel(float x)
    {
        if (panelTransform is not null)
            panelTransform.AnchoredPosition = panelTransform.AnchoredPosition with { X = x };
    }

    // The width is read each frame: the window may change size during the slide.
    private IEnumerator SlideIn()
    {
        var x = PanelPosition;
        while (x >= 0)
        {
            PlacePanel(x);
            yield return null;
            x -= PanelWidth * Time.DeltaTime / PanelSlideAnimDuration;
        }
        PlacePanel(0);
        _fade = StartRoutine(FadeBackground(_backgroundColor, BackgroundFadeInAnimDuration, catchesPointerAtEnd: true));
    }

    private IEnumerator SlideOut()
    {
        var width = PanelWidth;
        var x = PanelPosition;
        while (x <= width)
        {
            PlacePanel(x);
            yield return null;
            x += width * Time.DeltaTime / PanelSlideAnimDuration;
        }
        PlacePanel(width);
    }

    private IEnumerator FadeBackground(Color target, float duration, bool catchesPointerAtEnd)
    {
        if (backgroundImage is null)
            yield break;
        var start = backgroundImage.Color;
        var t = 0f;
        while (t < duration)
        {
            t += Time.DeltaTime;
            backgroundImage.Color = Color.Lerp(start, target, Math.Clamp(t / duration, 0, 1));
            yield return null;
        }
        backgroundImage.Color = target;
        backgroundImage.CatchesPointer = catchesPointerAtEnd;
    }
}
