using Trailcast.Platform.Scene;

namespace Trailcast.Platform.UI;

/// <summary>
/// Letter-spacing effect for a label on the same element: widens (or, negative, narrows) the gap
/// after each visible character by <see cref="Spacing"/> hundredths of the font size. With
/// <see cref="UseRichText"/> the label's markup is read as markup, so tags take no space and
/// get no spacing; without it the label shows its text as written, tags included.
/// </summary>
public sealed class LetterSpacing : Component
{
    private float _spacing;
    private bool _useRichText = true;

    /// <summary>Extra gap per character in hundredths of the font size.</summary>
    public float Spacing
    {
        get => _spacing;
        set
        {
            _spacing = value;
            Refresh();
        }
    }

    /// <summary>Whether markup in the text is handled as markup.</summary>
    public bool UseRichText
    {
        get => _useRichText;
        set
        {
            _useRichText = value;
            Refresh();
        }
    }

    protected override void OnEnable() => Refresh();

    protected override void OnDisable() => Refresh();

    private void Refresh()
    {
        if (SceneObject is null || GetComponent<TextLabel>() is not { } label)
            return;
        label.RichText = _useRichText;
        label.Invalidate();
    }
}
