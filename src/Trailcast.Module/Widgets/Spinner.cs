using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Widgets;

/// <summary>A loading spinner: turns its element clockwise, one full turn per second.</summary>
public sealed class Spinner : Component
{
    protected override void OnUpdate()
    {
        if (GetComponent<RectElement>() is { } rect)
            rect.Rotation += -360f * Time.DeltaTime;
    }
}
