using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Widgets;

/// <summary>
/// Shows a scroll bar only while its list is longer than the view: a bar whose handle fills it
/// says nothing, and would read as a stray line. Acts through the group opacity on its element.
/// </summary>
public sealed class ScrollbarAutoHide : Component
{
    private Scrollbar? _scrollbar;
    private CanvasGroup? _group;

    protected override void OnCreate()
    {
        _scrollbar = GetComponent<Scrollbar>();
        _group = GetComponent<CanvasGroup>() ?? SceneObject.AddComponent<CanvasGroup>();
    }

    protected override void OnUpdate()
    {
        if (_scrollbar is null || _group is null)
            return;
        var needed = _scrollbar.Size < 0.999f;
        var alpha = needed ? 1f : 0f;
        if (_group.Alpha != alpha)
        {
            _group.Alpha = alpha;
            _group.BlocksPointer = needed;
        }
    }
}
