using Trailcast.Platform.UI;

namespace Trailcast.Overlay;

/// <summary>The stop button's caption, "Stop" in the chosen language.</summary>
public sealed class StopButtonScript : LocalizedCaption
{
    /// <summary>The localization key of the caption.</summary>
    public const string CaptionKey = "Stop";

    // Design-time references.
    public TextLabel? title;

    protected override void WriteCaption()
    {
        if (title is not null)
            title.Text = "<cspace=1.6>" + Localized(CaptionKey) + "</cspace>";
    }
}
