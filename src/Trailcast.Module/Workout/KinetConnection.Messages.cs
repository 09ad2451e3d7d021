using System.Globalization;
using Trailcast.Platform.Logging;

namespace Trailcast.Workout;

// The host's string messages, delivered by name on the main thread.
public sealed partial class KinetConnection
{
    // Room for a full record and its Base64 slack; longer payloads get a buffer of their own.
    private const int StackDecodeLimit = 256;

    /// <summary>Host message: Base64 text of a workout program. A payload that does not decode or parse leaves <see cref="Program"/> as it was.</summary>
    public void OnReceiveWorkoutProgram(string? payload)
    {
        if (string.IsNullOrEmpty(payload))
            return;
        WorkoutProgram program;
        try
        {
            program = WorkoutProgram.Deserialize(Convert.FromBase64String(payload), 0);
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
    /// Host message: Base64 text of the 124-byte stream record. Copies its fields into the live
    /// values, keeps the heart-rate and resistance series and raises the stream-data event.
    /// </summary>
    public void OnReceiveStreamData(string? payload)
    {
        if (string.IsNullOrEmpty(payload))
            return;
        var capacity = payload.Length / 4 * 3 + 3;
        Span<byte> buffer = capacity <= StackDecodeLimit ? stackalloc byte[StackDecodeLimit] : new byte[capacity];
        if (!Convert.TryFromBase64String(payload, buffer, out var length))
        {
            _recordFaults.Error("not Base64", 0, static _ => "[KinetConnection] OnReceiveStreamData: the stream data is not valid Base64.");
            return;
        }
        if (!ApplyStreamRecord(buffer[..length]))
        {
            _recordFaults.Error("short record", length, static length => string.Create(CultureInfo.InvariantCulture,
                $"[KinetConnection] OnReceiveStreamData: the stream record is {length} bytes long, shorter than the {StreamRecord.Length} bytes of a full record."));
            return;
        }

        if (HeartRate > MaxHeartRate)
            MaxHeartRate = HeartRate;
        if (HeartRate > 0)
            _heartRateValues.Add(HeartRate);
        _resistanceValues.Add(ResistanceLevel);
        _onReceiveStreamDataEvent?.Raise();
    }

    /// <summary>Host message: "connected" or "disconnected". Coming up while stopped asks to start the workout.</summary>
    public void OnConnectionStateChange(string? payload)
    {
        switch (payload)
        {
            case "connected":
                if (Connected)
                    return;
                Connected = true;
                StartWorkout();
                break;
            case "disconnected":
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
        State = (WorkoutState)code;
        if (State == WorkoutState.Complete)
            Application.Quit();
    }

    /// <summary>Host message: the host wants the module closed; the payload is ignored.</summary>
    public void OnUnloadRequest(string? payload) => Application.Quit();

    // Copies the fields that fit, in offset order; false when the record is short of a field.
    private bool ApplyStreamRecord(ReadOnlySpan<byte> record)
    {
        var fields = StreamRecord.WholeFields(record.Length);
        for (var field = 0; field < fields; field++)
            ApplyField(record, field);
        return fields == StreamRecord.FieldCount;
    }

    // Each number passes the rule for outside values: a NaN keeps the last good value, an impossible one
    // is clamped. The two codes are kept as sent: every reader shows a code it does not know as neutral.
    private void ApplyField(ReadOnlySpan<byte> record, int field)
    {
        var rule = _streamValues;
        switch (field)
        {
            case 0: ElapsedTimeSeconds = rule.Accept(OutsideQuantity.ElapsedTimeSeconds, StreamRecord.ReadDouble(record, field), ElapsedTimeSeconds); break;
            case 1: RemainingTimeSeconds = rule.Accept(OutsideQuantity.RemainingTimeSeconds, StreamRecord.ReadDouble(record, field), RemainingTimeSeconds); break;
            case 2: Distance = rule.Accept(OutsideQuantity.Distance, StreamRecord.ReadDouble(record, field), Distance); break;
            case 3: TotalCalories = rule.Accept(OutsideQuantity.TotalCalories, StreamRecord.ReadDouble(record, field), TotalCalories); break;
            case 4: CaloriesPerMinute = rule.Accept(OutsideQuantity.CaloriesPerMinute, StreamRecord.ReadDouble(record, field), CaloriesPerMinute); break;
            case 5: Speed = rule.Accept(OutsideQuantity.Speed, StreamRecord.ReadDouble(record, field), Speed); break;
            case 6: Incline = rule.Accept(OutsideQuantity.Incline, StreamRecord.ReadDouble(record, field), Incline); break;
            case 7: RPM = rule.Accept(OutsideQuantity.RPM, StreamRecord.ReadDouble(record, field), RPM); break;
            case 8: PowerInWatts = rule.Accept(OutsideQuantity.PowerInWatts, StreamRecord.ReadDouble(record, field), PowerInWatts); break;
            case 9: IntervalCalorieSum = rule.Accept(OutsideQuantity.IntervalCalorieSum, StreamRecord.ReadDouble(record, field), IntervalCalorieSum); break;
            case 10: IntervalMaxCaloriesPerMinute = rule.Accept(OutsideQuantity.IntervalMaxCaloriesPerMinute, StreamRecord.ReadDouble(record, field), IntervalMaxCaloriesPerMinute); break;
            case 11: UserIndex = rule.Accept(OutsideQuantity.UserIndex, StreamRecord.ReadInt32(record, field)); break;
            case 12: HeartRate = rule.Accept(OutsideQuantity.HeartRate, StreamRecord.ReadInt32(record, field)); break;
            case 13: ResistanceLevel = rule.Accept(OutsideQuantity.ResistanceLevel, StreamRecord.ReadInt32(record, field)); break;
            case 14: NumberOfCompletedIntervals = rule.Accept(OutsideQuantity.NumberOfCompletedIntervals, StreamRecord.ReadInt32(record, field)); break;
            case 15: IntervalRemainingTimeSeconds = rule.Accept(OutsideQuantity.IntervalRemainingTimeSeconds, StreamRecord.ReadInt32(record, field)); break;
            case 16: CurrentIntervalState = (IntervalState)StreamRecord.ReadInt32(record, field); break;
            case 17: TiltDirection = (TiltDirection)StreamRecord.ReadInt32(record, field); break;
            case 18: LeftTiltProgressPercentage = rule.Accept(OutsideQuantity.LeftTiltProgressPercentage, StreamRecord.ReadInt32(record, field)); break;
            case 19: RightTiltProgressPercentage = rule.Accept(OutsideQuantity.RightTiltProgressPercentage, StreamRecord.ReadInt32(record, field)); break;
        }
    }
}
