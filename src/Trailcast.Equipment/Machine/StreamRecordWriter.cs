/*
 * Carries one snapshot of the workout from the console to the player: EquipmentConsole fills a
 * StreamValues, and ToBase64 packs it into a fixed-length binary record that travels as a string
 * message. Nothing is converted or checked here, so units and stale readings must be settled
 * before the values are set.
 */
using Trailcast.Contract;
using Trailcast.Workout;

namespace Trailcast.Equipment.Machine;

/// <summary>The values of one stream record, in the player's units (km or miles, km/h or mph), written after <see cref="StreamRecordLayout"/>.</summary>
public struct StreamValues
{
    public double ElapsedTimeSeconds;
    public double RemainingTimeSeconds;
    public double Distance;
    public double TotalCalories;
    /// <summary>
    /// Zero unless the workout is running; a machine that reports only an hourly rate has it
    /// divided by 60, so 600 kcal per hour arrives as 10.
    /// </summary>
    public double CaloriesPerMinute;
    public double Speed;
    public double Incline;
    public double Rpm;
    public double PowerInWatts;
    public int HeartRate;
    public int ResistanceLevel;

    public readonly string ToBase64()
    {
        Span<byte> record = stackalloc byte[StreamRecordLayout.Length];
        // Stackalloc memory has no guaranteed content, so clearing it makes any byte that no write
        // below covers go out as zero.
        record.Clear();
        StreamRecordLayout.WriteDouble(record, StreamField.ElapsedTimeSeconds, ElapsedTimeSeconds);
        StreamRecordLayout.WriteDouble(record, StreamField.RemainingTimeSeconds, RemainingTimeSeconds);
        StreamRecordLayout.WriteDouble(record, StreamField.Distance, Distance);
        StreamRecordLayout.WriteDouble(record, StreamField.TotalCalories, TotalCalories);
        StreamRecordLayout.WriteDouble(record, StreamField.CaloriesPerMinute, CaloriesPerMinute);
        StreamRecordLayout.WriteDouble(record, StreamField.Speed, Speed);
        StreamRecordLayout.WriteDouble(record, StreamField.Incline, Incline);
        StreamRecordLayout.WriteDouble(record, StreamField.Rpm, Rpm);
        StreamRecordLayout.WriteDouble(record, StreamField.PowerInWatts, PowerInWatts);
        StreamRecordLayout.WriteInt32(record, StreamField.HeartRate, HeartRate);
        StreamRecordLayout.WriteInt32(record, StreamField.ResistanceLevel, ResistanceLevel);
        // A machine without a program is in one open interval and does not lean.
        StreamRecordLayout.WriteInt32(record, StreamField.CurrentIntervalState, (int)IntervalState.Active);
        StreamRecordLayout.WriteInt32(record, StreamField.TiltDirection, (int)TiltDirection.Center);
        return Convert.ToBase64String(record);
    }
}
