using System.Globalization;
using Trailcast;
using Trailcast.Host;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Workout;

namespace Movra;

/// <summary>
/// Publishes the console's live values as the shared values the metric displays read: once per
/// frame it copies, converts and derives each quantity into its asset, looks up the burn-rate band
/// of the current target interval, and samples the burn rate into a history for the workout chart.
/// Every output asset is expected to be assigned. Main thread only; a steady frame allocates nothing.
/// </summary>
public sealed class MetricsDataStream : Component
{
    // Design-time references.
    public KinetConnection? _kinetConnection;
    public IntVariable _totalCaloriesVariable = null!;
    public IntVariable _burnRateVariable = null!;
    public IntVariable _heartRateVariable = null!;
    public DoubleVariable _inclineVariable = null!;
    public DoubleVariable _targetInclineVariable = null!;
    public IntVariable _resistanceVariable = null!;
    public IntVariable _wattsVariable = null!;
    public DoubleVariable _totalTimeVariable = null!;
    public DoubleVariable _timeRemainingVariable = null!;
    public DoubleVariable _zoneTimerVariable = null!;
    public DoubleVariable _cadenceVariable = null!;
    public DoubleVariable _rpmVariable = null!;
    public DoubleVariable _distanceVariable = null!;
    public DoubleVariable _speedVariable = null!;
    public DoubleVariable _targetSpeedVariable = null!;
    public DoubleVariable _paceVariable = null!;
    public TiltDirectionVariable _tiltDirectionVariable = null!;
    public FloatVariable _leftTiltProgressVariable = null!;
    public FloatVariable _rightTiltProgressVariable = null!;
    public IntervalStateVariable _intervalStateVariable = null!;
    public BurnRateTargetRangeVariable _burnRateTargetRangeVariable = null!;
    public StreamDataVariable? _streamDataVaraible;
    public BurnRateTachTypeVariable? _burnRateTachTypeVariable;

    /// <summary>Seconds between burn-rate history samples (design-time adjustable).</summary>
    public float _streamDataSampleInterval = 0.5f;

    // Written by the frame loop and the stream-data listener.
    private bool _firstStreamDataEventRaised;
    private float _timeSinceLastStreamData = 10000f;
    private WorkoutSubInterval? _currentInterval;
    private BurnRateTargetRange _currentBurnRateTargetRange = BurnRateTargetRange.negativeOne;

    /// <summary>Response to the stream-data event: from now on the burn-rate history is sampled.</summary>
    public void OnStreamDataReceived() => _firstStreamDataEventRaised = true;

    /// <summary>Main thread, when created: takes the burn-rate scale kind from the launch intent.</summary>
    protected override void OnCreate()
    {
        var tachType = (BurnRateTachType)LaunchIntentReader.ReadInt("burn_rate_scale_range_type", (int)BurnRateTachType.Intermediate);
        if (_burnRateTachTypeVariable is not null)
            _burnRateTachTypeVariable.Value = tachType;
    }

    /// <summary>Main thread, when first active: every output starts from its reset value.</summary>
    protected override void OnStart() => ResetOutputs();

    /// <summary>Main thread, once per frame.</summary>
    protected override void OnUpdate()
    {
        var kinet = _kinetConnection;
        if (kinet is null)
            return;

        _totalCaloriesVariable.Value = (int)kinet.TotalCalories;
        _burnRateVariable.Value = (int)kinet.CaloriesPerMinute;
        _heartRateVariable.Value = kinet.HeartRate;
        _inclineVariable.Value = kinet.Incline;
        _targetInclineVariable.Value = kinet.TargetIncline;
        _resistanceVariable.Value = kinet.ResistanceLevel;
        _wattsVariable.Value = (int)Math.Round(kinet.PowerInWatts, MidpointRounding.AwayFromZero);
        _totalTimeVariable.Value = kinet.ElapsedTimeSeconds;
        _timeRemainingVariable.Value = kinet.RemainingTimeSeconds;
        _zoneTimerVariable.Value = kinet.IntervalRemainingTimeSeconds;
        _cadenceVariable.Value = kinet.RPM;
        _rpmVariable.Value = kinet.RPM;
        _distanceVariable.Value = kinet.Distance;
        _speedVariable.Value = kinet.Speed;
        _targetSpeedVariable.Value = kinet.TargetSpeed;
        _paceVariable.Value = Pace(kinet.Speed);
        _tiltDirectionVariable.Value = kinet.TiltDirection;
        _leftTiltProgressVariable.Value = kinet.LeftTiltProgressPercentage / 100f;
        _rightTiltProgressVariable.Value = kinet.RightTiltProgressPercentage / 100f;
        _intervalStateVariable.Value = kinet.CurrentIntervalState;

        UpdateTargetBand(kinet);
        _burnRateTargetRangeVariable.Value = _currentBurnRateTargetRange;

        SampleHistory(kinet);
    }

    /// <summary>Seconds per km or per mile, following the speed's unit; 0 when standing still.</summary>
    private static double Pace(double speed) => Math.Abs(speed) > double.Epsilon ? 3600.0 / speed : 0.0;

    private void UpdateTargetBand(KinetConnection kinet)
    {
        var program = kinet.Program;
        var interval = program is null ? null : WorkoutProgramUtil.GetCurrentTimeTargetInterval(program, kinet.ElapsedTimeSeconds);
        if (ReferenceEquals(interval, _currentInterval))
            return;
        _currentInterval = interval;
        if (interval is null)
        {
            _currentBurnRateTargetRange = BurnRateTargetRange.negativeOne;
            return;
        }
        _currentBurnRateTargetRange = new BurnRateTargetRange((float)interval.DispTargetRangeMin, (float)interval.DispTargetRangeMax);
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"[MetricsDataStream] New interval with burn rate target range: {_currentBurnRateTargetRange.min}, {_currentBurnRateTargetRange.max} target: {interval.DispTarget} at elapsed time: {kinet.ElapsedTimeSeconds}"));
    }

    // The first sample comes in the first frame after the first stream message; then one in the
    // first frame by which more than the interval has gathered. A sampling frame adds no time.
    private void SampleHistory(KinetConnection kinet)
    {
        if (_streamDataVaraible is null || !_firstStreamDataEventRaised)
            return;
        if (_timeSinceLastStreamData > _streamDataSampleInterval)
        {
            _streamDataVaraible.Add(new StreamData((float)kinet.ElapsedTimeSeconds, (float)kinet.CaloriesPerMinute));
            _timeSinceLastStreamData = 0f;
        }
        else
        {
            _timeSinceLastStreamData += Time.DeltaTime;
        }
    }

    private void ResetOutputs()
    {
        _totalCaloriesVariable.Value = 0;
        _burnRateVariable.Value = 0;
        _heartRateVariable.Value = 0;
        _inclineVariable.Value = 0;
        _targetInclineVariable.Value = -1;
        _resistanceVariable.Value = 0;
        _wattsVariable.Value = 0;
        _totalTimeVariable.Value = 0;
        _timeRemainingVariable.Value = 0;
        _zoneTimerVariable.Value = 0;
        _cadenceVariable.Value = 0;
        _rpmVariable.Value = 0;
        _distanceVariable.Value = 0;
        _speedVariable.Value = 0;
        _targetSpeedVariable.Value = -1;
        _paceVariable.Value = 0;
        _tiltDirectionVariable.Value = TiltDirection.Center;
        _leftTiltProgressVariable.Value = 0;
        _rightTiltProgressVariable.Value = 0;
        _intervalStateVariable.Value = IntervalState.CoolDown;
        _burnRateTargetRangeVariable.Value = BurnRateTargetRange.negativeOne;
        _currentInterval = null;
        _currentBurnRateTargetRange = BurnRateTargetRange.negativeOne;
        _streamDataVaraible?.Clear();
    }
}
