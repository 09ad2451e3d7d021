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
                $"[KinetConnection] OnReceiveStreamData: the stream record is {length} bytes long, shorter than the {StreamRecordLayout.Length} bytes of a full record."));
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
        var fields = StreamRecordLayout.WholeFields(record.Length);
        for (var field = 0; field < fields; field++)
            ApplyField(record, (StreamField)field);
        return fields == StreamRecordLayout.FieldCount;
    }

    private void ApplyField(ReadOnlySpan<byte> record, StreamField field)
    {
        switch (field)
        {
            case StreamField.ElapsedTimeSeconds: ElapsedTimeSeconds = StreamRecordLayout.ReadDouble(record, field); break;
            case StreamField.RemainingTimeSeconds: RemainingTimeSeconds = StreamRecordLayout.ReadDouble(record, field); break;
            case StreamField.Distance: Distance = StreamRecordLayout.ReadDouble(record, field); break;
            case StreamField.TotalCalories: TotalCalories = StreamRecordLayout.ReadDouble(record, field); break;
            case StreamField.CaloriesPerMinute: CaloriesPerMinute = StreamRecordLayout.ReadDouble(record, field); break;
            case StreamField.Speed: Speed = StreamRecordLayout.ReadDouble(record, field); break;
            case StreamField.Incline: Incline = StreamRecordLayout.ReadDouble(record, field); break;
            case StreamField.Rpm: RPM = StreamRecordLayout.ReadDouble(record, field); break;
            case StreamField.PowerInWatts: PowerInWatts = StreamRecordLayout.ReadDouble(record, field); break;
            case StreamField.IntervalCalorieSum: IntervalCalorieSum = StreamRecordLayout.ReadDouble(record, field); break;
            case StreamField.IntervalMaxCaloriesPerMinute: IntervalMaxCaloriesPerMinute = StreamRecordLayout.ReadDouble(record, field); break;
            case StreamField.UserIndex: UserIndex = StreamRecordLayout.ReadInt32(record, field); break;
            case StreamField.HeartRate: HeartRate = StreamRecordLayout.ReadInt32(record, field); break;
            case StreamField.ResistanceLevel: ResistanceLevel = StreamRecordLayout.ReadInt32(record, field); break;
            case StreamField.NumberOfCompletedIntervals: NumberOfCompletedIntervals = StreamRecordLayout.ReadInt32(record, field); break;
            case StreamField.IntervalRemainingTimeSeconds: IntervalRemainingTimeSeconds = StreamRecordLayout.ReadInt32(record, field); break;
            case StreamField.CurrentIntervalState: CurrentIntervalState = (IntervalState)StreamRecordLayout.ReadInt32(record, field); break;
            case StreamField.TiltDirection: TiltDirection = (TiltDirection)StreamRecordLayout.ReadInt32(record, field); break;
            case StreamField.LeftTiltProgressPercentage: LeftTiltProgressPercentage = StreamRecordLayout.ReadInt32(record, field); break;
            case StreamField.RightTiltProgressPercentage: RightTiltProgressPercentage = StreamRecordLayout.ReadInt32(record, field); break;
        }
    }
}
