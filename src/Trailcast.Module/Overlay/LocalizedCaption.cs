using Movra;
using Trailcast.Platform.Scene;

namespace Trailcast.Overlay;

/// <summary>
/// The captions' language pattern: when the component becomes active it writes its caption at once
/// if the language manager is initialized, otherwise when the manager announces the language; it
/// stops listening when it becomes inactive. Main thread only.
/// </summary>
public abstract class LocalizedCaption : Component
{
    private Action? _onLanguageInitialized;

    /// <summary>Writes the caption from the localized texts.</summary>
    protected abstract void WriteCaption();

    /// <summary>The text of a key in the chosen language (the key itself when there is none).</summary>
    protected static string Localized(string key) => LanguageManager.Instance.GetLocalizedText(key);

    protected override void OnEnable()
    {
        if (LanguageManager.IsInitialized)
        {
            WriteCaption();
            return;
        }
        LanguageManager.OnLanguageInitialized += _onLanguageInitialized ??= OnLanguageInitialized;
    }

    protected override void OnDisable()
    {
        if (_onLanguageInitialized is not null)
            LanguageManager.OnLanguageInitialized -= _onLanguageInitialized;
    }

    private void OnLanguageInitialized()
    {
        if (!IsDestroyed)
            WriteCaption();
    }
}
