using System.Globalization;
using Trailcast.Contract;
using Trailcast.Platform.Logging;

namespace Trailcast.Workout;

// The host's string messages, delivered by name on the main thread.
public sealed partial class KinetConnection
{
    // Room for a full record and its Base64 slack; longer payloads get a buffer of their own.
    private const int StackDecodeLimit = 256;

    /// <summary>Host message: Base64 text of a workout program, padded or not. A payload that does not decode or parse leaves <see cref="Program"/> as it was.</summary>
    public void OnReceiveWorkoutProgram(string? payload)
    {
        if (string.IsNullOrEmpty(payload))
            return;
        WorkoutProgram program;
        try
        {
            program = WorkoutProgram.Deserialize(Base64Payload.Decode(payload), 0);
        }
        catch (FormatException exception)
        {
            _recordFaults.Error("bad program", exception.Message, static message => "[KinetConnection] OnReceiveWorkoutProgram: the program was rejected: " + message);
            return;
        }
        Program = program;
        Log.Info("[KinetConnection] OnReceiveWorkoutProgram: " + program);
    }

    /// <summary>
    /// Host message: Base64 text of the 124-byte stream record, padded or not. Copies its fields into the live
    /// values, keeps the heart-rate and resistance series and raises the stream-data event.
    /// </summary>
    public void OnReceiveStreamData(string? payload)
    {
        if (string.IsNullOrEmpty(payload))
            return;
        var capacity = Base64Payload.MaxDecodedLength(payload.Length);
        Span<byte> buffer = capacity <= StackDecodeLimit ? stackalloc byte[StackDecodeLimit] : new byte[capacity];
        if (!Base64Payload.TryDecode(payload, buffer, out var length))
        {
            _recordFaults.Error("not Base64", 0, static _ => "[KinetConnection] OnReceiveStreamData: the stream data is not valid Base64.");
            return;
        }
        if (!ApplyStreamRecord(buffer[..length]))
        {
            _recordFaults.Error("short record", length, static length => string.Create(CultureInfo.InvariantCulture,
                $"[KinetConnection] OnReceiveStreamData: the stream record is {length} bytes long, shorter than the {StreamRecordLayout.Length} bytes of a full record."));
            return;
        }

        if (HeartRate > MaxHeartRate)
            MaxHeartRate = HeartRate;
        if (HeartRate > 0)
            _heartRates.Add(HeartRate);
        _resistances.Add(ResistanceLevel);
        _onReceiveStreamDataEvent?.Raise();
    }

    /// <summary>Host message: "connected" or "disconnected". Coming up while stopped asks to start the workout.</summary>
    public void OnConnectionStateChange(string? payload)
    {
        switch (payload)
        {
            case "connected":
                _connectionMessages++;
                if (Connected)
                    return;
                Connected = true;
                StartWorkout();
                break;
            case "disconnected":
                _connectionMessages++;
                Connected = false;
                break;
        }
    }

    /// <summary>Host message: the workout state as a decimal integer (text that does not parse counts as 0). Complete quits the app.</summary>
    public void OnWorkoutStateChange(string? payload)
    {
        if (string.IsNullOrEmpty(payload))
            return;
        if (!int.TryParse(payload, NumberStyles.Integer, CultureInfo.InvariantCulture, out var code))
            code = 0;
        _stateMessages++;
        State = (WorkoutState)code;
        if (State == WorkoutState.Complete)
            Application.Quit();
    }

    /// <summary>Host message: the host wants the module closed; the payload is ignored.</summary>
    public void OnUnloadRequest(string? payload) => Application.Quit();

    // Copies the fields that fit, in offset order; false when the record is short of a field.
    private bool ApplyStreamRecord(ReadOnlySpan<byte> record)
    {
        var fields = StreamRecordLayout.WholeFields(record.Length);
        for (var field = 0; field < fields; field++)
            ApplyField(record, (StreamField)field);
        return fields == StreamRecordLayout.FieldCount;
    }

    // Each number passes the rule for outside values: a NaN keeps the last good value, an impossible one
    // is clamped. The two codes are kept as sent: every reader shows a code it does not know as neutral.
    private void ApplyField(ReadOnlySpan<byte> record, StreamField field)
    {
        var rule = _streamValues;
        switch (field)
        {
            case StreamField.ElapsedTimeSeconds: ElapsedTimeSeconds = rule.Accept(OutsideQuantity.ElapsedTimeSeconds, StreamRecordLayout.ReadDouble(record, field), ElapsedTimeSeconds); break;
            case StreamField.RemainingTimeSeconds: RemainingTimeSeconds = rule.Accept(OutsideQuantity.RemainingTimeSeconds, StreamRecordLayout.ReadDouble(record, field), RemainingTimeSeconds); break;
            case StreamField.Distance: Distance = rule.Accept(OutsideQuantity.Distance, StreamRecordLayout.ReadDouble(record, field), Distance); break;
            case StreamField.TotalCalories: TotalCalories = rule.Accept(OutsideQuantity.TotalCalories, StreamRecordLayout.ReadDouble(record, field), TotalCalories); break;
            case StreamField.CaloriesPerMinute: CaloriesPerMinute = rule.Accept(OutsideQuantity.CaloriesPerMinute, StreamRecordLayout.ReadDouble(record, field), CaloriesPerMinute); break;
            case StreamField.Speed: Speed = rule.Accept(OutsideQuantity.Speed, StreamRecordLayout.ReadDouble(record, field), Speed); break;
            case StreamField.Incline: Incline = rule.Accept(OutsideQuantity.Incline, StreamRecordLayout.ReadDouble(record, field), Incline); break;
            case StreamField.Rpm: RPM = rule.Accept(OutsideQuantity.RPM, StreamRecordLayout.ReadDouble(record, field), RPM); break;
            case StreamField.PowerInWatts: PowerInWatts = rule.Accept(OutsideQuantity.PowerInWatts, StreamRecordLayout.ReadDouble(record, field), PowerInWatts); break;
            case StreamField.IntervalCalorieSum: IntervalCalorieSum = rule.Accept(OutsideQuantity.IntervalCalorieSum, StreamRecordLayout.ReadDouble(record, field), IntervalCalorieSum); break;
            case StreamField.IntervalMaxCaloriesPerMinute: IntervalMaxCaloriesPerMinute = rule.Accept(OutsideQuantity.IntervalMaxCaloriesPerMinute, StreamRecordLayout.ReadDouble(record, field), IntervalMaxCaloriesPerMinute); break;
            case StreamField.UserIndex: UserIndex = rule.Accept(OutsideQuantity.UserIndex, StreamRecordLayout.ReadInt32(record, field)); break;
            case StreamField.HeartRate: HeartRate = rule.Accept(OutsideQuantity.HeartRate, StreamRecordLayout.ReadInt32(record, field)); break;
            case StreamField.ResistanceLevel: ResistanceLevel = rule.Accept(OutsideQuantity.ResistanceLevel, StreamRecordLayout.ReadInt32(record, field)); break;
            case StreamField.NumberOfCompletedIntervals: NumberOfCompletedIntervals = rule.Accept(OutsideQuantity.NumberOfCompletedIntervals, StreamRecordLayout.ReadInt32(record, field)); break;
            case StreamField.IntervalRemainingTimeSeconds: IntervalRemainingTimeSeconds = rule.Accept(OutsideQuantity.IntervalRemainingTimeSeconds, StreamRecordLayout.ReadInt32(record, field)); break;
            case StreamField.CurrentIntervalState: CurrentIntervalState = (IntervalState)StreamRecordLayout.ReadInt32(record, field); break;
            case StreamField.TiltDirection: TiltDirection = (TiltDirection)StreamRecordLayout.ReadInt32(record, field); break;
            case StreamField.LeftTiltProgressPercentage: LeftTiltProgressPercentage = rule.Accept(OutsideQuantity.LeftTiltProgressPercentage, StreamRecordLayout.ReadInt32(record, field)); break;
            case StreamField.RightTiltProgressPercentage: RightTiltProgressPercentage = rule.Accept(OutsideQuantity.RightTiltProgressPercentage, StreamRecordLayout.ReadInt32(record, field)); break;
        }
    }
}
