using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Panora.UI;

/// <summary>One text meter of the dashboard: a value and a caption under it. Either label may be missing.</summary>
public sealed class DashboardMeterView : Component
{
    // Design-time references, optional.
    public TextLabel? textLabel;
    public TextLabel? detailTextLabel;

    public void SetText(string text)
    {
        if (textLabel is not null)
            textLabel.Text = text;
    }

    public void SetDetailText(string text)
    {
        if (detailTextLabel is not null)
            detailTextLabel.Text = text;
    }
}
