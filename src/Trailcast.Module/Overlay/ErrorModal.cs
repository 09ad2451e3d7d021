using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Platform.Text;

namespace Trailcast.Overlay;

/// <summary>
/// One error card: an icon, a title, a description and an OK button. Its texts are shown as
/// received, as plain text (markup in them is shown, not obeyed; no localization). The modal manager creates a card per error and
/// wires its OK button. Main thread only.
/// </summary>
public sealed class ErrorModal : Component
{
    // Design-time references.
    public Icon? m_IconImage;
    public string m_DefaultIcon = "";
    public string m_BluetoothIcon = "";
    public TextLabel? titleText;
    public TextLabel? descriptionText;
    public Button? okButton;

    // Written by ShowError.
    private int m_ErrorId;
    private string? m_Title;
    private string? m_Description;
    private IconType m_IconType;

    /// <summary>The id given by whoever raised the error.</summary>
    public int ErrorId => m_ErrorId;

    /// <summary>The texts as received.</summary>
    public string? Title => m_Title;

    public string? Description => m_Description;

    public IconType IconType => m_IconType;

    /// <summary>Stores the error and shows its texts and icon.</summary>
    public void ShowError(int errorId, string? title, string? description, int iconType)
    {
        m_ErrorId = errorId;
        m_Title = title;
        m_Description = description;
        m_IconType = (IconType)iconType;
        Refresh();
    }

    /// <summary>When first active: shows the stored texts and icon again.</summary>
    protected override void OnStart() => Refresh();

    private void Refresh()
    {
        if (titleText is not null)
            titleText.Text = "<cspace=0.81>" + RichTextParser.Literal(m_Title) + "</cspace>";
        if (descriptionText is not null)
            descriptionText.Text = "<cspace=0.54>" + RichTextParser.Literal(m_Description) + "</cspace>";
        if (m_IconImage is not null)
            m_IconImage.Glyph = m_IconType == IconType.Bluetooth ? m_BluetoothIcon : m_DefaultIcon;
    }
}
