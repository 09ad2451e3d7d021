/*
 * Holds one sample as plain fields and turns it into a message payload: ToBase64 reserves a
 * buffer, WriteTo puts each field in its place there, and the bytes become text. Fields nobody
 * sets go out as zero. Being a mutable struct, it is copied on assignment, so values must be set
 * on the same variable that is later encoded. A new field needs an entry in the layout and a write
 * in WriteTo.
 */
using Trailcast.Contract;
using Trailcast.Workout;

namespace Trailcast.Simulator.Host;

/// <summary>
/// One live-data record of the console link, sent ten times a second as "OnReceiveStreamData";
/// <see cref="StreamRecordLayout"/> says where each field lies on the wire.
/// </summary>
internal struct StreamRecord
{
    /// <summary>
    /// Taken from the layout, so the buffer in ToBase64 grows with it.
    /// </summary>
    public const int Size = StreamRecordLayout.Length;

    public double ElapsedTimeSeconds;
    public double RemainingTimeSeconds;
    /// <summary>km or miles.</summary>
    public double Distance;
    public double TotalCalories;
    public double CaloriesPerMinute;
    /// <summary>km/h or mph.</summary>
    public double Speed;
    public double Incline;
    public double Rpm;
    public double PowerInWatts;
    public double IntervalCalorieSum;
    public double IntervalMaxCaloriesPerMinute;
    /// <summary>
    /// The fields from here on travel as 32-bit integers, those above as doubles.
    /// </summary>
    public int UserIndex;
    public int HeartRate;
    public int ResistanceLevel;
    public int NumberOfCompletedIntervals;
    /// <summary>
    /// Whole seconds, unlike RemainingTimeSeconds, so whoever fills the record decides how a
    /// fraction is rounded.
    /// </summary>
    public int IntervalRemainingTimeSeconds;
    public IntervalState CurrentIntervalState;
    public TiltDirection TiltDirection;
    public int LeftTiltProgressPercentage;
    public int RightTiltProgressPercentage;

    /// <summary>Writes the wire form into a buffer of at least <see cref="Size"/> bytes.</summary>
    public readonly void WriteTo(Span<byte> buffer)
    {
        // Each write names its field and the layout finds the position, so the order of these
        // lines does not matter. A field left out here would keep whatever the buffer held before.
        StreamRecordLayout.WriteDouble(buffer, StreamField.ElapsedTimeSeconds, ElapsedTimeSeconds);
        StreamRecordLayout.WriteDouble(buffer, StreamField.RemainingTimeSeconds, RemainingTimeSeconds);
        StreamRecordLayout.WriteDouble(buffer, StreamField.Distance, Distance);
        StreamRecordLayout.WriteDouble(buffer, StreamField.TotalCalories, TotalCalories);
        StreamRecordLayout.WriteDouble(buffer, StreamField.CaloriesPerMinute, CaloriesPerMinute);
        StreamRecordLayout.WriteDouble(buffer, StreamField.Speed, Speed);
        StreamRecordLayout.WriteDouble(buffer, StreamField.Incline, Incline);
        StreamRecordLayout.WriteDouble(buffer, StreamField.Rpm, Rpm);
        StreamRecordLayout.WriteDouble(buffer, StreamField.PowerInWatts, PowerInWatts);
        StreamRecordLayout.WriteDouble(buffer, StreamField.IntervalCalorieSum, IntervalCalorieSum);
        StreamRecordLayout.WriteDouble(buffer, StreamField.IntervalMaxCaloriesPerMinute, IntervalMaxCaloriesPerMinute);
        StreamRecordLayout.WriteInt32(buffer, StreamField.UserIndex, UserIndex);
        StreamRecordLayout.WriteInt32(buffer, StreamField.HeartRate, HeartRate);
        StreamRecordLayout.WriteInt32(buffer, StreamField.ResistanceLevel, ResistanceLevel);
        StreamRecordLayout.WriteInt32(buffer, StreamField.NumberOfCompletedIntervals, NumberOfCompletedIntervals);
        StreamRecordLayout.WriteInt32(buffer, StreamField.IntervalRemainingTimeSeconds, IntervalRemainingTimeSeconds);
        // The enums go out as their numeric values, so renumbering their members changes the wire
        // form.
        StreamRecordLayout.WriteInt32(buffer, StreamField.CurrentIntervalState, (int)CurrentIntervalState);
        StreamRecordLayout.WriteInt32(buffer, StreamField.TiltDirection, (int)TiltDirection);
        StreamRecordLayout.WriteInt32(buffer, StreamField.LeftTiltProgressPercentage, LeftTiltProgressPercentage);
        StreamRecordLayout.WriteInt32(buffer, StreamField.RightTiltProgressPercentage, RightTiltProgressPercentage);
    }

    /// <summary>The message payload: the wire form in Base64.</summary>
    public readonly string ToBase64()
    {
        // On the stack, because records are sent many times a second; only the resulting string is
        // allocated on the heap.
        Span<byte> buffer = stackalloc byte[Size];
        WriteTo(buffer);
        return Convert.ToBase64String(buffer);
    }
}
