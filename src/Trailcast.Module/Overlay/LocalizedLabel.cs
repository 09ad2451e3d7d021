using Trailcast.Platform.UI;

namespace Trailcast.Overlay;

/// <summary>
/// A design-time caption of the overlay shell: the text of a localization key in the chosen
/// language, with its letter spacing, written into the label on the same element.
/// </summary>
public sealed class LocalizedLabel : LocalizedCaption
{
    /// <summary>The localization key.</summary>
    public string Key = "";

    /// <summary>Letter spacing of the caption, as a "cspace" value; 0 for none.</summary>
    public float CharacterSpacing;

    protected override void WriteCaption()
    {
        if (GetComponent<TextLabel>() is not { } label)
            return;
        var text = Localized(Key);
        label.Text = CharacterSpacing == 0
            ? text
            : "<cspace=" + CharacterSpacing.ToString(System.Globalization.CultureInfo.InvariantCulture) + ">" + text + "</cspace>";
    }
}
