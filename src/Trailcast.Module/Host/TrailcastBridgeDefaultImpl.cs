/*
 * Implements each bridge operation in one of three ways. Most calls only build a message and pass
 * it to Say, which writes it to the log. The two getters build their lists from constants on each
 * call, so nothing reported through the volume or save operations shows up in a later query. The
 * radio buttons change a private field or take fixed values and push the result back through the
 * setters inherited from the base class. Opening the connect tab does the same with the
 * demonstration headphone list.
 */
using System.Globalization;
using Movra;
using Trailcast.Platform.Logging;

namespace Trailcast.Host;

/// <summary>
/// The stand-alone bridge, for running without a host: notifications are logged, queries answer
/// with fixed demonstration data, and the radio buttons and the connect tab are answered through
/// the bridge's own host callbacks, so the interface behaves as if a host had replied (in a later
/// frame, as host callbacks do). Main thread only.
/// </summary>
public sealed class TrailcastBridgeDefaultImpl : TrailcastBridgeImpl
{
    /// <summary>The demonstration headphone list (states as strings: 0 disconnected, 4 paired before).</summary>
    public const string DemoHeadphonesJson =
        "[{\"id\":\"headphone-0\",\"name\":\"Headphone 0\",\"state\":\"0\"}, {\"id\":\"headphone-1\",\"name\":\"Headphone 1\",\"state\":\"4\"}]";

    /// <summary>The track shown after a skip.</summary>
    public const string DemoSong = "Switchback Sunrise", DemoArtist = "The Long Climb";

    // Demonstration state, kept for the process.
    private bool _radioLiked;
    private bool _radioDisliked;
    /// <summary>
    /// Starts false and is flipped only by the play/pause button, so the first press reports
    /// playing.
    /// </summary>
    private bool _radioPlaying;
    /// <summary>
    /// Moved only by the two station buttons: from 100, one press of previous gives "Station 99"
    /// and two of next from there give "Station 101".
    /// </summary>
    private int _stationIndex = 100;

    /// <summary>
    /// Builds a new list on each call, so a caller may change its copy. Volume changes are only
    /// logged, so channel 1 comes back at 0.3 even after it was moved.
    /// </summary>
    public override List<VolumeChannel> GetVolumeChannels() =>
    [
        new(1, "MASTER", true, 0.3f, false),
        new(2, "ORLO'S VOICE", false, 0.5f, false),
        new(3, "SOLVANE RADIO", false, 0.8f, true),
        new(4, "VIDEO", false, 0.6f, false),
        new(5, "TONES & CELEBRATIONS", false, 0.6f, false),
    ];

    /// <summary>
    /// The order matters, because the metrics bar shows its cells in the order of the metric list.
    /// TimeRemaining and TimeTotal name each other as second argument, and only the first of the
    /// pair has true as its last.
    /// </summary>
    public override IReadOnlyList<Metric> GetAllMetrics() => new List<Metric>
    {
        new(MetricType.LargeBurnRateTach, null, false, true),
        new(MetricType.ZoneTimer, null, false, true),
        new(MetricType.BurnRateTach, null, false, true),
        new(MetricType.WorkoutProfile, null, false, true),
        new(MetricType.TimeRemaining, MetricType.TimeTotal, false, true),
        new(MetricType.TimeTotal, MetricType.TimeRemaining, false, false),
        new(MetricType.Distance, null, false, true),
        new(MetricType.Calories, null, false, true),
        new(MetricType.CadenceRPM, null, false, true),
        new(MetricType.BurnRateValue, null, false, false),
        new(MetricType.HeartRate, null, false, false),
        new(MetricType.Incline, null, false, false),
        new(MetricType.Leaning, null, false, false),
        new(MetricType.Resistance, null, true, true),
    }.AsReadOnly();

    /// <summary>
    /// The interpolated string reaches Say unformatted, as a FormattableString, so the value is
    /// written as 0.5 even where the culture uses a decimal comma.
    /// </summary>
    public override void OnVolumeChange(int channelId, float value) => Say($"Volume changed for channel {channelId}: {value}");

    public override void OnVolumeChangeEnd(int channelId) => Say($"Volume change end for channel {channelId}");

    public override void OnDismissErrorModal(int id) => Say($"Dismissing error modal with id {id}");

    public override void OnToggleAutoIncline(bool enabled) => Say($"Toggle auto incline enabled: {enabled}");

    public override void OnToggleAutoResistance(bool enabled) => Say($"Toggle auto resistance enabled: {enabled}");

    /// <summary>
    /// The $ is needed although nothing is inserted: Say takes a FormattableString, and a plain
    /// string literal does not convert to one.
    /// </summary>
    public override void OnShowRadioPlayer() => Say($"TrailcastBridgeDefaultImpl.OnShowRadioPlayer()");

    public override void OnHideRadioPlayer() => Say($"TrailcastBridgeDefaultImpl.OnHideRadioPlayer()");

    public override void OnRadioPlayerLikeButtonClicked()
    {
        // The flag flips before it is sent, so the player receives the new state; the dislike flag
        // is left alone.
        _radioLiked = !_radioLiked;
        SetRadioPlayerLiked(_radioLiked);
    }

    public override void OnRadioPlayerDislikeButtonClicked()
    {
        _radioDisliked = !_radioDisliked;
        SetRadioPlayerDisliked(_radioDisliked);
    }

    public override void OnRadioPlayerPlayPauseButtonClicked()
    {
        _radioPlaying = !_radioPlaying;
        SetRadioPlayerIsPlaying(_radioPlaying);
    }

    public override void OnRadioPlayerSkipButtonClicked()
    {
        // Nothing is stored here, so each skip sends the same track and progress again.
        SetRadioPlayerTrackInfo(DemoSong, DemoArtist);
        SetRadioPlayerProgress("00:15", "04:56", 0.9f);
    }

    public override void OnRadioPlayerPreviousStationButtonClicked()
    {
        _stationIndex--;
        // This text goes to the player and not through Say, so the invariant culture has to be
        // given here.
        SetRadioPlayerStation("Station " + _stationIndex.ToString(CultureInfo.InvariantCulture));
    }

    public override void OnRadioPlayerNextStationButtonClicked()
    {
        _stationIndex++;
        SetRadioPlayerStation("Station " + _stationIndex.ToString(CultureInfo.InvariantCulture));
    }

    public override void StopMusic() => Say($"TrailcastBridgeDefaultImpl.StopMusic()");

    public override void OnShowConnectTab()
    {
        Say($"OnShowConnectTab");
        // Fills the process-wide headphone manager inherited from the base class; each opening of
        // the tab sends the same two entries.
        HeadphoneDeviceManager.SetDevicesJson(DemoHeadphonesJson);
    }

    public override void OnHideConnectTab() => Say($"OnHideConnectTab");

    public override void OnClickHeartRateDevice(string id) => Say($"OnClickHeartRateDevice: {id}");

    public override void OnClickHeadphoneDevice(string id) => Say($"OnClickHeadphoneDevice: {id}");

    public override void OnShowRightDrawer(int currentTabIndex) => Say($"OnShowRightDrawer: {currentTabIndex}");

    public override void OnHideRightDrawer(int currentTabIndex) => Say($"OnHideRightDrawer: {currentTabIndex}");

    public override void OnSelectRightDrawerTab(int tabIndex, int prevTabIndex) => Say($"OnSelectRightDrawerTab: {tabIndex} from {prevTabIndex}");

    public override void OnShowMetricsSettingsDialog(int currentTabIndex) => Say($"OnShowMetricsSettingsDialog: {currentTabIndex}");

    public override void OnHideMetricsSettingsDialog(int currentTabIndex) => Say($"OnHideMetricsSettingsDialog: {currentTabIndex}");

    public override void OnSelectMetricsSettingsDialogTab(int tabIndex, int prevTabIndex) => Say($"OnSelectMetricsSettingsDialogTab: {tabIndex} from {prevTabIndex}");

    /// <summary>
    /// The metric types are joined before Say formats the message; an empty array logs the prefix
    /// alone, and a null one throws in string.Join.
    /// </summary>
    public override void OnSaveEnabledMetrics(MetricType[] metricTypes) =>
        Say($"Saving enabled metrics: {string.Join(", ", metricTypes)}");

    // Numbers in the log are written the same whatever the machine's culture.
    private static void Say(FormattableString message) => Log.Info(message.ToString(CultureInfo.InvariantCulture));
}
