/*
 * Carries the host's calls into the module's volume, error, radio, workout, device-list and
 * countdown state. A callback for the scene wraps its work in Hop and returns to the host before
 * anything has changed; the component is looked up only when the queued work runs, from the bridge
 * through its helper. A missing component ends the work with no change. The device-list callbacks
 * need neither scene nor bridge, because their two managers are static fields of this type. Most
 * effects are logged by reading the value back after the write, so the log shows what the target
 * holds rather than what the host sent.
 */
using System.Globalization;
using Trailcast.Overlay;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene.MainThread;
using Trailcast.Workout;

namespace Trailcast.Host;

// The host's callbacks into the module. The host may call them on any thread. Those that touch a
// scene component only hand their work to the main-thread queue (the hop); the work then runs in a
// later frame, in arrival order, and finds its component through the scene lookups. The
// device-list callbacks write the process-wide lists directly, on the calling thread. Every
// callback that had an effect logs it as "[TrailcastBridge] Callback: effect".
public abstract partial class TrailcastBridgeImpl
{
    public static void SetUsesMetricSystem(bool value) => Hop(() =>
    {
        // The lookup has already logged a warning when it finds no bridge, so returning quietly
        // loses nothing.
        if (FindBridge() is not { } bridge)
            return;
        bridge.SetUsesMetricSystem(value);
        // Without the shared variable there is no value to read back, so the call is still
        // forwarded but leaves no log line.
        if (bridge._usesMetricSystemVariable is { } flag)
            Applied(nameof(SetUsesMetricSystem), $"uses the metric system = {flag.Value}");
    });

    public static void HandleSystemVolumeChange(float value) => Hop(() =>
    {
        if (FindBridge() is not { } bridge)
            return;
        bridge.OnSystemVolumeChange(value);
        // The bridge has been told by now; a missing volume manager or master channel only
        // suppresses the log line.
        if (VolumeManager.Instance?.MasterChannel is { } master)
            Applied(nameof(HandleSystemVolumeChange), $"VolumeManager master level = {Number(master.Level)}");
    });

    public static void ShowError(int id, string? title, string? description, int icon, bool pauseWorkout) => Hop(() =>
    {
        // The lookups warn about a missing bridge or helper but not about a helper whose manager
        // is unset or destroyed, hence the error logged here.
        if (FindModalManager() is not { } modals)
        {
            Log.Error("The ModalManager component is not found.");
            return;
        }
        modals.ShowError(id, title, description, icon, pauseWorkout);
        Applied(nameof(ShowError), $"ModalManager shows error {id} \"{title}\" (pauses the workout: {pauseWorkout})");
    });

    public static void DismissError(int id) => Hop(() =>
    {
        if (FindModalManager() is not { } modals)
        {
            Log.Error("The ModalManager component is not found.");
            return;
        }
        modals.DismissError(id);
        // Asks again after the dismissal, so False in the log means that this error is no longer
        // displayed.
        Applied(nameof(DismissError), $"ModalManager displaying error {id} = {modals.IsShowingError(id)}");
    });

    public static void SetRadioPlayerTrackInfo(string? song, string? artist) => OnRadioPlayer(nameof(SetRadioPlayerTrackInfo), radio =>
    {
        radio.SetTrackInfo(song, artist);
        return $"RadioPlayer song = \"{radio.Song}\", artist = \"{radio.Artist}\"";
    });

    public static void SetRadioPlayerLiked(bool liked) => OnRadioPlayer(nameof(SetRadioPlayerLiked), radio =>
    {
        radio.Liked = liked;
        return $"RadioPlayer.Liked = {radio.Liked}";
    });

    public static void SetRadioPlayerDisliked(bool disliked) => OnRadioPlayer(nameof(SetRadioPlayerDisliked), radio =>
    {
        radio.Disliked = disliked;
        return $"RadioPlayer.Disliked = {radio.Disliked}";
    });

    public static void SetRadioPlayerIsPlaying(bool playing) => OnRadioPlayer(nameof(SetRadioPlayerIsPlaying), radio =>
    {
        radio.Playing = playing;
        return $"RadioPlayer.State = {radio.State}";
    });

    public static void SetRadioPlayerState(int state) => OnRadioPlayer(nameof(SetRadioPlayerState), radio =>
    {
        // The cast does no range check: a number without a named state reaches the player
        // unchanged, and the log then prints the bare number.
        radio.State = (RadioPlayer.PlaybackState)state;
        return $"RadioPlayer.State = {radio.State}";
    });

    public static void SetRadioPlayerSkipEnabled(bool enabled) => OnRadioPlayer(nameof(SetRadioPlayerSkipEnabled), radio =>
    {
        radio.SkipEnabled = enabled;
        return $"RadioPlayer.SkipEnabled = {radio.SkipEnabled}";
    });

    /// <summary>
    /// Both times arrive as display text and are passed on unparsed; only the progress is numeric,
    /// and it is not clamped here.
    /// </summary>
    public static void SetRadioPlayerProgress(string? elapsed, string? duration, float progress) => OnRadioPlayer(nameof(SetRadioPlayerProgress), radio =>
    {
        radio.SetProgress(elapsed, duration, progress);
        return $"RadioPlayer progress = {radio.Elapsed} / {radio.Duration} ({Number(radio.Progress)})";
    });

    public static void SetRadioPlayerStation(string? station) => OnRadioPlayer(nameof(SetRadioPlayerStation), radio =>
    {
        radio.Station = station;
        return $"RadioPlayer.Station = \"{radio.Station}\"";
    });

    public static void SetTargetSpeed(double targetSpeed) => Hop(() =>
    {
        // A failed lookup is logged inside FindKinetConnection, which is why this callback and the
        // incline one return without a line of their own.
        if (FindKinetConnection() is not { } kinet)
            return;
        kinet.TargetSpeed = targetSpeed;
        Applied(nameof(SetTargetSpeed), $"KinetConnection.TargetSpeed = {Number(kinet.TargetSpeed)}");
    });

    public static void SetTargetIncline(double targetIncline) => Hop(() =>
    {
        if (FindKinetConnection() is not { } kinet)
            return;
        kinet.TargetIncline = targetIncline;
        Applied(nameof(SetTargetIncline), $"KinetConnection.TargetIncline = {Number(kinet.TargetIncline)}");
    });

    public static void SetByodBikeInstructionsVisible(bool visible) => Hop(() =>
    {
        // The bike mode sits on the scripts object. If that object is missing, the lookup logs its
        // own error first and the one below follows it.
        if (FindScriptsComponent<ByodBike>() is not { } bike)
        {
            Log.Error("The ByodBike component is not found.");
            return;
        }
        bike.ShowsInstructions = visible;
        Applied(nameof(SetByodBikeInstructionsVisible), $"ByodBike.ShowsInstructions = {bike.ShowsInstructions}");
    });

    public static void SetScanningHeartRateDevices(bool scanning)
    {
        HeartRateDeviceManager.Scanning = scanning;
        Applied(nameof(SetScanningHeartRateDevices), $"HeartRateDeviceManager.Scanning = {scanning}");
    }

    public static void SetHeartRateDevices(string? devicesJson)
    {
        // The version is taken before the update so that the comparison below can tell whether the
        // manager accepted a change; an update that leaves the version alone is not logged.
        var version = HeartRateDeviceManager.DevicesVersion;
        HeartRateDeviceManager.SetDevicesJson(devicesJson);
        if (HeartRateDeviceManager.DevicesVersion != version)
            Applied(nameof(SetHeartRateDevices), DevicesEffect(nameof(HeartRateDeviceManager), HeartRateDeviceManager.Devices, HeartRateDeviceManager.DevicesVersion));
    }

    public static void SetShowsNoneForEmptyHeartRateDevicesList(bool flag)
    {
        HeartRateDeviceManager.ShowsNoneForEmptyList = flag;
        Applied(nameof(SetShowsNoneForEmptyHeartRateDevicesList), $"HeartRateDeviceManager.ShowsNoneForEmptyList = {flag}");
    }

    public static void SetScanningHeadphoneDevices(bool scanning)
    {
        HeadphoneDeviceManager.Scanning = scanning;
        Applied(nameof(SetScanningHeadphoneDevices), $"HeadphoneDeviceManager.Scanning = {scanning}");
    }

    public static void SetHeadphoneDevices(string? devicesJson)
    {
        var version = HeadphoneDeviceManager.DevicesVersion;
        HeadphoneDeviceManager.SetDevicesJson(devicesJson);
        if (HeadphoneDeviceManager.DevicesVersion != version)
            Applied(nameof(SetHeadphoneDevices), DevicesEffect(nameof(HeadphoneDeviceManager), HeadphoneDeviceManager.Devices, HeadphoneDeviceManager.DevicesVersion));
    }

    public static void SetShowsNoneForEmptyHeadphoneDevicesList(bool flag)
    {
        HeadphoneDeviceManager.ShowsNoneForEmptyList = flag;
        Applied(nameof(SetShowsNoneForEmptyHeadphoneDevicesList), $"HeadphoneDeviceManager.ShowsNoneForEmptyList = {flag}");
    }

    public static void SetShowsNoneIconForEmptyHeadphoneDevicesList(bool flag)
    {
        HeadphoneDeviceManager.ShowsNoneIconForEmptyList = flag;
        Applied(nameof(SetShowsNoneIconForEmptyHeadphoneDevicesList), $"HeadphoneDeviceManager.ShowsNoneIconForEmptyList = {flag}");
    }

    public static void SetCountdownVisible(bool visible) => Hop(() =>
    {
        // When the helper exists but its overlay is unset or destroyed, the work ends without any
        // log line, unlike the radio callbacks, whose lookup throws in that case.
        if (FindOverlayControls() is not { } overlay)
            return;
        if (visible)
            overlay.ShowCountdown();
        else
            overlay.HideCountdown();
        Applied(nameof(SetCountdownVisible), $"OverlayControls countdown visible = {overlay.CountdownVisible}");
    });

    public static void SetCountdownValue(int value) => Hop(() =>
    {
        if (FindOverlayControls() is not { } overlay)
            return;
        overlay.SetCountdownValue(value);
        Applied(nameof(SetCountdownValue), $"OverlayControls countdown value = {overlay.CountdownValue}");
    });

    private static void Hop(Action work) => MainThreadQueue.SafeEnqueue(work);

    // The radio player's callbacks: hop, find the player through the overlay (silently nothing
    // when the overlay has none), change it and log the effect.
    private static void OnRadioPlayer(string callback, Func<RadioPlayer, string> change) => Hop(() =>
    {
        // The lookup throws when there are no overlay controls, and it does so inside the queued
        // work, so the host's own call has already returned. The change runs before Applied is
        // entered, since it supplies the text; if it throws, no effect is logged.
        if (FindRadioPlayer() is { IsDestroyed: false } radio)
            Applied(callback, change(radio));
    });

    private static KinetConnection? FindKinetConnection()
    {
        var kinet = FindScriptsComponent<KinetConnection>();
        // This adds to the lines of the lookup chain. With no bridge the log gets four: bridge
        // null, helper null, scripts object not found, and this one.
        if (kinet is null)
            Log.Error("KinetConnection component not found.");
        return kinet;
    }

    private static void Applied(string callback, string effect) => Log.Info($"[TrailcastBridge] {callback}: {effect}");

    /// <summary>
    /// A null list counts as 0 devices. Three devices at version 7 give "holds 3 device(s), version
    /// 7" after the manager's name.
    /// </summary>
    private static string DevicesEffect<TDevice>(string manager, IReadOnlyList<TDevice>? devices, long version) =>
        string.Create(CultureInfo.InvariantCulture, $"{manager} holds {devices?.Count ?? 0} device(s), version {version}");

    /// <summary>
    /// The invariant culture keeps the point as decimal separator, so 12.5 is logged as "12.5" on a
    /// system that writes "12,5".
    /// </summary>
    private static string Number(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A separate overload keeps floats short: 0.1f prints as "0.1", whereas widened to double it
    /// would print as "0.10000000149011612".
    /// </summary>
    private static string Number(float value) => value.ToString(CultureInfo.InvariantCulture);
}
