/*
 * Fills one fixed buffer, in which the named setters are set offsets over Double and Int,
 * little-endian. Setters can be chained in any order, and a later write to the same offset
 * replaces the earlier one. Bytes that no setter touches stay zero, so a test names only the
 * fields it cares about.
 */
using System.Buffers.Binary;

namespace Trailcast.Module.Tests.Support;

/// <summary>Writes the host's 124-byte stream record, field by field, as the host encodes it.</summary>
public sealed class StreamRecordBuilder
{
    private readonly byte[] _record = new byte[124];

    /// <summary>
    /// Public so that a test can also write at offsets without a named setter, such as 8. An offset
    /// above 116 throws, as fewer than 8 bytes are left.
    /// </summary>
    public StreamRecordBuilder Double(int offset, double value)
    {
        BinaryPrimitives.WriteDoubleLittleEndian(_record.AsSpan(offset), value);
        return this;
    }

    public StreamRecordBuilder Int(int offset, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(_record.AsSpan(offset), value);
        return this;
    }

    public StreamRecordBuilder ElapsedTime(double seconds) => Double(0, seconds);

    public StreamRecordBuilder Distance(double value) => Double(16, value);

    public StreamRecordBuilder TotalCalories(double kcal) => Double(24, kcal);

    public StreamRecordBuilder CaloriesPerMinute(double value) => Double(32, value);

    public StreamRecordBuilder Speed(double value) => Double(40, value);

    public StreamRecordBuilder Incline(double percent) => Double(48, percent);

    public StreamRecordBuilder Rpm(double value) => Double(56, value);

    public StreamRecordBuilder Power(double watts) => Double(64, watts);

    public StreamRecordBuilder HeartRate(int bpm) => Int(92, bpm);

    public StreamRecordBuilder Resistance(int level) => Int(96, level);

    public StreamRecordBuilder CompletedIntervals(int count) => Int(100, count);

    public StreamRecordBuilder IntervalRemaining(int seconds) => Int(104, seconds);

    public StreamRecordBuilder IntervalState(int state) => Int(108, state);

    /// <summary>
    /// Three integers side by side; the last starts at 120 and ends the record at byte 124.
    /// </summary>
    public StreamRecordBuilder Tilt(int direction, int leftPercent, int rightPercent) => Int(112, direction).Int(116, leftPercent).Int(120, rightPercent);

    /// <summary>
    /// A copy, so later setters do not change bytes already handed out.
    /// </summary>
    public byte[] Bytes() => (byte[])_record.Clone();

    public string ToBase64() => Convert.ToBase64String(_record);

    /// <summary>The record cut to its first <paramref name="length"/> bytes, Base64-encoded.</summary>
    public string ToBase64(int length) => Convert.ToBase64String(_record, 0, length);
}
