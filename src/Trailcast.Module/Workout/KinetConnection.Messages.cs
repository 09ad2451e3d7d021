using System.Globalization;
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
            Log.Error("[KinetConnection] OnReceiveWorkoutProgram: the program was rejected: " + exception.Message);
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
            Log.Error("[KinetConnection] OnReceiveStreamData: the stream data is not valid Base64.");
            return;
        }
        if (!ApplyStreamRecord(buffer[..length]))
        {
            Log.Error(string.Create(CultureInfo.InvariantCulture,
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

    private void ApplyField(ReadOnlySpan<byte> record, int field)
    {
        switch (field)
        {
            case 0: ElapsedTimeSeconds = StreamRecord.ReadDouble(record, field); break;
            case 1: RemainingTimeSeconds = StreamRecord.ReadDouble(record, field); break;
            case 2: Distance = StreamRecord.ReadDouble(record, field); break;
            case 3: TotalCalories = StreamRecord.ReadDouble(record, field); break;
            case 4: CaloriesPerMinute = StreamRecord.ReadDouble(record, field); break;
            case 5: Speed = StreamRecord.ReadDouble(record, field); break;
            case 6: Incline = StreamRecord.ReadDouble(record, field); break;
            case 7: RPM = StreamRecord.ReadDouble(record, field); break;
            case 8: PowerInWatts = StreamRecord.ReadDouble(record, field); break;
            case 9: IntervalCalorieSum = StreamRecord.ReadDouble(record, field); break;
            case 10: IntervalMaxCaloriesPerMinute = StreamRecord.ReadDouble(record, field); break;
            case 11: UserIndex = StreamRecord.ReadInt32(record, field); break;
            case 12: HeartRate = StreamRecord.ReadInt32(record, field); break;
            case 13: ResistanceLevel = StreamRecord.ReadInt32(record, field); break;
            case 14: NumberOfCompletedIntervals = StreamRecord.ReadInt32(record, field); break;
            case 15: IntervalRemainingTimeSeconds = StreamRecord.ReadInt32(record, field); break;
            case 16: CurrentIntervalState = (IntervalState)StreamRecord.ReadInt32(record, field); break;
            case 17: TiltDirection = (TiltDirection)StreamRecord.ReadInt32(record, field); break;
            case 18: LeftTiltProgressPercentage = StreamRecord.ReadInt32(record, field); break;
            case 19: RightTiltProgressPercentage = StreamRecord.ReadInt32(record, field); break;
        }
    }
}
