using Movra;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Trailcast.Overlay;

/// <summary>
/// A section title of the connect tab with the spinner shown while the host scans for that kind
/// of device. Changes mark it for a refresh, which runs in the next frame (and when the language
/// becomes known). Main thread only.
/// </summary>
public sealed class RightDrawerConnectTabSectionHeader : Component
{
    // Design-time references.
    public TextLabel? _titleLabel;
    public SceneObject? _spinner;

    private string? _title;
    private bool _scanning;
    private bool _needsUpdate = true;
    private Action? _onLanguageInitialized;

    /// <summary>The title's localization key.</summary>
    public string? Title
    {
        get => _title;
        set
        {
            _title = value;
            _needsUpdate = true;
        }
    }

    /// <summary>The host scans for this section's devices.</summary>
    public bool Scanning
    {
        get => _scanning;
        set
        {
            if (_scanning == value)
                return;
            _scanning = value;
            // The spinner needs no text: it follows at once, the title with the next refresh.
            _spinner?.SetActive(value);
            _needsUpdate = true;
        }
    }

    protected override void OnEnable()
    {
        if (LanguageManager.IsInitialized)
            RefreshIfNeeded();
        else
            LanguageManager.OnLanguageInitialized += _onLanguageInitialized ??= OnLanguageInitialized;
    }

    protected override void OnDisable()
    {
        if (_onLanguageInitialized is not null)
            LanguageManager.OnLanguageInitialized -= _onLanguageInitialized;
    }

    protected override void OnUpdate() => RefreshIfNeeded();

    private void RefreshIfNeeded()
    {
        if (_needsUpdate)
            Refresh();
    }

    private void Refresh()
    {
        if (_titleLabel is not null)
        {
            var text = LanguageManager.IsInitialized ? LanguageManager.Instance.GetLocalizedText(_title ?? "") : _title ?? "";
            _titleLabel.Text = "<cspace=2.5>" + text + "</cspace>";
        }
        _spinner?.SetActive(_scanning);
        _needsUpdate = false;
    }

    private void OnLanguageInitialized()
    {
        if (!IsDestroyed)
            Refresh();
    }
}
