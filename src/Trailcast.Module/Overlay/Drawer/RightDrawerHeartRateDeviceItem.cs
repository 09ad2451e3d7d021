/*
 * Answers what the base row's UpdateElements asks about a heart-rate device: icon, name, state
 * text and the two connection flags. Enabling fills the row at once, with raw keys if no language
 * is set yet. In that case it also subscribes to a static event that refills it.
 */
using Movra;
using Trailcast.Host;

namespace Trailcast.Overlay;

/// <summary>
/// A heart-rate sensor's row: "CONNECT" while it is disconnected (or disconnecting),
/// "DISCONNECT" while connected, nothing while connecting, in the chosen language; it writes its
/// texts again when the language becomes known.
/// </summary>
public sealed class RightDrawerHeartRateDeviceItem : RightDrawerDeviceItem<HeartRateDevice>
{
    private Action? _onLanguageInitialized;

    protected override void OnEnable()
    {
        base.OnEnable();
        if (!LanguageManager.IsInitialized)
            LanguageManager.OnLanguageInitialized += _onLanguageInitialized ??= OnLanguageInitialized;
    }

    protected override void OnDisable()
    {
        // The event is static and would keep a disabled row referenced and called.
        if (_onLanguageInitialized is not null)
            LanguageManager.OnLanguageInitialized -= _onLanguageInitialized;
    }

    protected override string IconFor(HeartRateDeviceIconSet icons, HeartRateDevice? device) => icons.IconForDevice(device);

    protected override string? NameOf(HeartRateDevice? device) => device?.Name;

    /// <summary>
    /// A null device gives a null state and so falls to the empty text, as Connecting does.
    /// </summary>
    protected override string StateText(HeartRateDevice? device) => device?.State switch
    {
        HeartRateDevice.ConnectionState.Disconnected or HeartRateDevice.ConnectionState.Disconnecting => Localized("CONNECT"),
        HeartRateDevice.ConnectionState.Connected => Localized("DISCONNECT"),
        _ => "",
    };

    protected override bool IsConnected(HeartRateDevice? device) => device is { IsConnected: true };

    protected override bool IsConnecting(HeartRateDevice? device) => device is { IsConnecting: true };

    private static string Localized(string key) => LanguageManager.IsInitialized ? LanguageManager.Instance.GetLocalizedText(key) : key;

    private void OnLanguageInitialized()
    {
        // The event is raised over a copied subscriber list, so a row destroyed by an earlier
        // subscriber can still be called.
        if (!IsDestroyed)
            UpdateElements();
    }
}
