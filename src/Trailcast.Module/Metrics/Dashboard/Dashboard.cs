using System.Globalization;
using Movra;
using Panora.Input;
using Trailcast.Host;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;

namespace Panora.UI;

/// <summary>
/// The dashboard's distance and time: the speed controller's speed integrated into a distance
/// shown in tenths of a km or mile (cut, never raised), the time since the dashboard was created
/// as m:ss or h:mm:ss, and a bar that fills over each tenth. Neither is reset, and neither depends
/// on the workout state. Texts are formatted again only when what they show changes. Main thread only.
/// </summary>
public sealed class Dashboard : Component
{
    private const double MetresPerKilometre = 1000;
    private const double MetresPerMile = 1609.34;

    /// <summary>The distance meter's captions, localization keys whose English text is the caption itself.</summary>
    public const string MetricDistanceCaption = "Distance / KM";
    public const string ImperialDistanceCaption = "Distance / MI";

    // Design-time references; the progress bar and the meters may be missing.
    public SpeedController? speedController;
    public Slider? progressBar;
    public DashboardMeterView? distanceMeterView;
    public DashboardMeterView? timeMeterView;

    /// <summary>From the launch extra "uses_metric_system".</summary>
    public bool usesMetricSystem;
    public bool updateMeterViewUnitsNeeded;

    private long _shownTenths = long.MinValue;
    private long _shownSeconds = long.MinValue;
    private Action? _onLanguageInitialized;

    public double DistanceInMeters { get; private set; }

    public double TimeInSeconds { get; private set; }

    /// <summary>When first active: the unit system, and the distance caption to be written.</summary>
    protected override void OnStart()
    {
        usesMetricSystem = LaunchIntentReader.ReadBoolean("uses_metric_system", false);
        updateMeterViewUnitsNeeded = true;
        // The caption is written again in the chosen language once the language manager has chosen it.
        LanguageManager.OnLanguageInitialized += _onLanguageInitialized = () => updateMeterViewUnitsNeeded = true;
    }

    protected override void OnDestroy()
    {
        if (_onLanguageInitialized is not null)
            LanguageManager.OnLanguageInitialized -= _onLanguageInitialized;
    }

    /// <summary>Every frame: time and distance grow, then the meters and the bar show them.</summary>
    protected override void OnUpdate()
    {
        var frame = Time.DeltaTime;
        TimeInSeconds += frame;
        if (speedController is not null)
            DistanceInMeters += speedController.SpeedInKMPH / 3.6 * frame;

        if (updateMeterViewUnitsNeeded)
        {
            distanceMeterView?.SetDetailText(Caption(usesMetricSystem ? MetricDistanceCaption : ImperialDistanceCaption));
            updateMeterViewUnitsNeeded = false;
        }

        var metresPerUnit = usesMetricSystem ? MetresPerKilometre : MetresPerMile;
        var units = (float)(DistanceInMeters / metresPerUnit);
        var tenths = (long)Math.Floor(units * 10);
        if (tenths != _shownTenths)
        {
            _shownTenths = tenths;
            distanceMeterView?.SetText((tenths / 10.0).ToString("N1", CultureInfo.InvariantCulture));
        }

        var seconds = (long)TimeInSeconds;
        if (seconds != _shownSeconds)
        {
            _shownSeconds = seconds;
            timeMeterView?.SetText(ClockText(seconds));
        }

        if (progressBar is not null)
            progressBar.Value = (float)(DistanceInMeters / metresPerUnit * 10 - Math.Floor(units * 10));
    }

    /// <summary>m:ss below an hour, h:mm:ss from an hour on, each part of two digits or more.</summary>
    public static string ClockText(long seconds)
    {
        var hours = seconds / 3600;
        var minutes = seconds % 3600 / 60;
        var rest = seconds % 60;
        return seconds >= 3600
            ? string.Create(CultureInfo.InvariantCulture, $"{hours:00}:{minutes:00}:{rest:00}")
            : string.Create(CultureInfo.InvariantCulture, $"{minutes:00}:{rest:00}");
    }

    // In the chosen language once the language manager has one; before that, the key as written.
    private string Caption(string key) =>
        Engine.FindComponent<LanguageManager>() is not null && LanguageManager.IsInitialized
            ? LanguageManager.Instance.GetLocalizedText(key)
            : key;
}
