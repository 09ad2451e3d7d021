/*
 * Creates the value, event, icon, colour and name assets that the workout scene shares, and
 * registers each in one AssetSet so that a single load covers them. The constructor only builds,
 * registers and sets design-time values; SceneFoundation.Compose loads the set later, before the
 * components that use the assets are created. WorkoutScene.Compose and the layers it calls then
 * pass these same instances to components, which exchange data through them instead of holding
 * references to each other. The bridge is registered last and needs UsesMetricSystem to exist
 * already.
 */
using Movra;
using Trailcast.Host;
using Trailcast.Overlay;
using Trailcast.Platform.Assets;

namespace Trailcast.Screen;

/// <summary>
/// The shared assets of the workout scene with their design-time values: one value asset per live
/// quantity, the stream-data event, the metrics settings' events, the burn-rate history, the interval phases' colours, the metric
/// list and its display names, the drawer's icon sets, and the bridge to the host (loaded last, since loading it reaches
/// the host). Load them before the scene is built.
/// </summary>
public sealed class WorkoutAssets
{
    /// <summary>
    /// The initializer runs before the constructor body, so the set is ready for the first Add. Its
    /// Load must wait until the LanguageManager component exists, because the bridge names the
    /// language while loading.
    /// </summary>
    public AssetSet Set { get; } = new();

    /// <summary>
    /// WorkoutScene gives this event to KinetConnection and also to a GameEventListener whose
    /// response is MetricsDataStream.OnStreamDataReceived. Both must hold this one instance, or the
    /// listener would wait on an event nobody else knows.
    /// </summary>
    public GameEvent OnReceiveStreamData { get; }
    public WorkoutProgramVariable WorkoutProgram { get; }
    public StreamDataVariable StreamData { get; }
    /// <summary>
    /// Shared by the bridge and LaunchParameters, so both work on one unit setting.
    /// </summary>
    public BoolVariable UsesMetricSystem { get; }
    public BoolVariable ModularMetricsBarEnabled { get; }
    /// <summary>
    /// From here to BurnRateTachType, every variable is handed to MetricsDataStream in
    /// WorkoutScene.Compose. A new live quantity needs a property here, an Add in the constructor
    /// and an assignment there.
    /// </summary>
    public IntVariable TotalCalories { get; }
    public IntVariable BurnRate { get; }
    public IntVariable HeartRate { get; }
    public DoubleVariable Incline { get; }
    public DoubleVariable TargetIncline { get; }
    public IntVariable Resistance { get; }
    public IntVariable Watts { get; }
    public DoubleVariable TotalTime { get; }
    public DoubleVariable TimeRemaining { get; }
    public DoubleVariable ZoneTimer { get; }
    public DoubleVariable Cadence { get; }
    public DoubleVariable Rpm { get; }
    public DoubleVariable Distance { get; }
    public DoubleVariable Speed { get; }
    public DoubleVariable TargetSpeed { get; }
    public DoubleVariable Pace { get; }
    public TiltDirectionVariable TiltDirection { get; }
    public FloatVariable LeftTiltProgress { get; }
    public FloatVariable RightTiltProgress { get; }
    public IntervalStateVariable IntervalState { get; }
    public BurnRateTargetRangeVariable BurnRateTargetRange { get; }
    public BurnRateTachTypeVariable BurnRateTachType { get; }
    public BoolVariable RadioPlaying { get; }
    public HeartRateDeviceIconSet HeartRateDeviceIcons { get; }
    public HeartRateDeviceIconSet HeadphoneDeviceIcons { get; }
    public VolumeIconSet VolumeIcons { get; }
    public IntervalColors IntervalColors { get; }
    public MetricsListVariable MetricsList { get; }
    public MetricsNames MetricsNames { get; }
    public GameEvent MetricsSettingsShown { get; }
    public GameEvent MetricsSettingsDismissed { get; }
    public GameEvent MetricsSettingsListLaidOut { get; }
    public GameEvent EnabledMetricsUpdated { get; }
    public GameEvent ImpossibleToEnableMetric { get; }
    public GameEvent SettingsTabSelected { get; }
    public TrailcastBridge Bridge { get; }

    /// <param name="createBridgeImplementation">The bridge implementation this build makes; the host's bridge when not given.</param>
    public WorkoutAssets(Func<TrailcastBridgeImpl>? createBridgeImplementation = null)
    {
        // Add returns the asset it is given, so one statement both registers it and fills the
        // get-only property. An asset created without Add would stay outside the set and be missed
        // by its Load.
        OnReceiveStreamData = Set.Add(new GameEvent(), "OnReceiveStreamData");
        WorkoutProgram = Set.Add(new WorkoutProgramVariable(), "WorkoutProgram");
        StreamData = Set.Add(new StreamDataVariable(), "StreamData");
        UsesMetricSystem = Set.Add(new BoolVariable(), "UsesMetricSystem");
        ModularMetricsBarEnabled = Set.Add(new BoolVariable(), "ModularMetricsBarEnabled");
        TotalCalories = Set.Add(new IntVariable(), "TotalCalories");
        BurnRate = Set.Add(new IntVariable(), "BurnRate");
        HeartRate = Set.Add(new IntVariable(), "HeartRate");
        Incline = Set.Add(new DoubleVariable(), "Incline");
        // Starts at -1, unlike Incline, which keeps its type's default. Only InitialValue is set
        // here; under BaseVariable's rule, Value takes it over in OnAfterDeserialize, so before
        // loading Value does not yet show -1.
        TargetIncline = Set.Add(new DoubleVariable { InitialValue = -1 }, "TargetIncline");
        Resistance = Set.Add(new IntVariable(), "Resistance");
        Watts = Set.Add(new IntVariable(), "Watts");
        TotalTime = Set.Add(new DoubleVariable(), "TotalTime");
        TimeRemaining = Set.Add(new DoubleVariable(), "TimeRemaining");
        ZoneTimer = Set.Add(new DoubleVariable(), "ZoneTimer");
        Cadence = Set.Add(new DoubleVariable(), "Cadence");
        Rpm = Set.Add(new DoubleVariable(), "Rpm");
        Distance = Set.Add(new DoubleVariable(), "Distance");
        Speed = Set.Add(new DoubleVariable(), "Speed");
        // Same start as TargetIncline: -1 reaches Value on loading.
        TargetSpeed = Set.Add(new DoubleVariable { InitialValue = -1 }, "TargetSpeed");
        Pace = Set.Add(new DoubleVariable(), "Pace");
        TiltDirection = Set.Add(new TiltDirectionVariable(), "TiltDirection");
        LeftTiltProgress = Set.Add(new FloatVariable(), "LeftTiltProgress");
        RightTiltProgress = Set.Add(new FloatVariable(), "RightTiltProgress");
        // The enum needs its namespace prefix, since inside this class the bare name IntervalState
        // means the property, which holds a variable asset and not the enum.
        IntervalState = Set.Add(new IntervalStateVariable { InitialValue = Workout.IntervalState.CoolDown }, "IntervalState");
        BurnRateTargetRange = Set.Add(new BurnRateTargetRangeVariable(), "BurnRateTargetRange");
        BurnRateTachType = Set.Add(new BurnRateTachTypeVariable(), "BurnRateTachType");
        RadioPlaying = Set.Add(new BoolVariable(), "RadioPlaying");
        // Keeps the class's own icon names. The headphone set is a second instance of the same
        // type, so the two are told apart by their registered names.
        HeartRateDeviceIcons = Set.Add(new HeartRateDeviceIconSet(), "HeartRateDeviceIconSet");
        // Headphones show the ear icon of a set of their own.
        HeadphoneDeviceIcons = Set.Add(new HeartRateDeviceIconSet { ear = "headphones", earConnected = "headphones", none = "headphones" }, "HeadphoneDeviceIconSet");
        VolumeIcons = Set.Add(new VolumeIconSet(), "VolumeIconSet");
        IntervalColors = Set.Add(new IntervalColors(), "IntervalColors");
        MetricsList = Set.Add(new MetricsListVariable(), "MetricsList");
        // The list is built once, here, as the design-time value. Its strings are lookup keys, so
        // rewording one without changing the string table breaks that metric's name.
        MetricsNames = Set.Add(new MetricsNames { InitialValue = MetricDisplayNames() }, "MetricsNames");
        MetricsSettingsShown = Set.Add(new GameEvent(), "MetricsSettingsShown");
        MetricsSettingsDismissed = Set.Add(new GameEvent(), "MetricsSettingsDismissed");
        MetricsSettingsListLaidOut = Set.Add(new GameEvent(), "MetricsSettingsListLaidOut");
        EnabledMetricsUpdated = Set.Add(new GameEvent(), "EnabledMetricsUpdated");
        ImpossibleToEnableMetric = Set.Add(new GameEvent(), "ImpossibleToEnableMetric");
        SettingsTabSelected = Set.Add(new GameEvent(), "SettingsTabSelected");
        // Reads UsesMetricSystem, which would still be null if this line moved above its
        // assignment. Add new assets before this one to keep the bridge at the end.
        Bridge = Set.Add(new TrailcastBridge { _usesMetricSystemVariable = UsesMetricSystem }, "TrailcastBridge");
        // Without a factory the bridge keeps its own default. Setting it after Add is early
        // enough, because the bridge reaches the host only when the set is loaded.
        if (createBridgeImplementation is not null)
            Bridge._createImplementation = createBridgeImplementation;
    }

    // The localization keys of the metrics' display names (texts in the "MovraString Table").
    private static List<MetricName> MetricDisplayNames() =>
    [
        new(MetricType.TimeRemaining, "TIME REMAINING"),
        new(MetricType.TimeTotal, "TOTAL TIME"),
        new(MetricType.ZoneTimer, "ZONE TIMER"),
        new(MetricType.Distance, "DISTANCE"),
        new(MetricType.Calories, "CALORIES"),
        new(MetricType.BurnRateValue, "BURN RATE"),
        new(MetricType.BurnRateTach, "BURN RATE GAUGE"),
        new(MetricType.WorkoutProfile, "WORKOUT PROFILE"),
        new(MetricType.HeartRate, "HEART RATE"),
        new(MetricType.CadenceRPM, "CADENCE"),
        new(MetricType.RPM, "RPM"),
        new(MetricType.Resistance, "RESISTANCE"),
        new(MetricType.Leaning, "LEAN"),
        new(MetricType.Incline, "INCLINE"),
        new(MetricType.Speed, "SPEED"),
        new(MetricType.Pace, "PACE"),
        new(MetricType.LargeBurnRateTach, "BURN RATE SCALE"),
        new(MetricType.Watts, "WATTS"),
    ];
}
