/*
 * Builds the binary payloads that tests send as host messages. Both methods write little-endian
 * fields at fixed offsets into a zeroed array and return it as Base64, so a field left out reads
 * as zero.
 */
using System.Buffers.Binary;

namespace Trailcast.EndToEnd.Tests;

/// <summary>What a host sends, Base64-encoded as on the link: the 124-byte stream record and a program of timed-target intervals.</summary>
internal static class HostRecords
{
    /// <summary>A stream record of the given values (interval state and the rest 0).</summary>
    public static string Record(double elapsed = 0, double distance = 0, double calories = 0, double burnRate = 0, double speed = 0, double incline = 0,
        double rpm = 0, double watts = 0, int heartRate = 0, int resistance = 0, int intervalRemaining = 0, (int Direction, int Left, int Right) tilt = default)
    {
        var record = new byte[124];
        // The position in the array fixes the offset: element i lies at byte 8 * i, so speed, at
        // index 5, starts at byte 40. The literal 0 holds the place of a field that is not set and
        // must stay.
        double[] doubles = [elapsed, 0, distance, calories, burnRate, speed, incline, rpm, watts];
        for (var i = 0; i < doubles.Length; i++)
            BinaryPrimitives.WriteDoubleLittleEndian(record.AsSpan(8 * i), doubles[i]);
        // These start at byte 88, four bytes each: the heart rate lands at 92, and the ninth value
        // at 120 ends exactly at the record's 124 bytes. Bytes 72 to 87 stay zero.
        int[] integers = [0, heartRate, resistance, 0, intervalRemaining, 0, tilt.Direction, tilt.Left, tilt.Right];
        for (var i = 0; i < integers.Length; i++)
            BinaryPrimitives.WriteInt32LittleEndian(record.AsSpan(88 + 4 * i), integers[i]);
        return Convert.ToBase64String(record);
    }

    // Timed-target sub-intervals: duration, phase, target, band minimum and maximum.
    public static string Program(params (int Duration, int State, double Target, double Min, double Max)[] intervals)
    {
        // A 4-byte count and 44 bytes per interval: two intervals give 92 bytes, and none gives
        // just the count 0.
        var bytes = new byte[4 + 44 * intervals.Length];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, intervals.Length);
        for (var i = 0; i < intervals.Length; i++)
        {
            var at = bytes.AsSpan(4 + 44 * i);
            var (duration, state, target, min, max) = intervals[i];
            BinaryPrimitives.WriteInt32LittleEndian(at, 1);
            BinaryPrimitives.WriteInt32LittleEndian(at[4..], state);
            // The interval's own index, counted from zero. The four bytes at offset 12 after it
            // are skipped and stay zero.
            BinaryPrimitives.WriteInt32LittleEndian(at[8..], i);
            BinaryPrimitives.WriteInt32LittleEndian(at[16..], duration);
            BinaryPrimitives.WriteDoubleLittleEndian(at[20..], target);
            BinaryPrimitives.WriteDoubleLittleEndian(at[28..], min);
            // The last double starts at 36 and fills the interval's 44 bytes exactly, so the next
            // one follows without a gap.
            BinaryPrimitives.WriteDoubleLittleEndian(at[36..], max);
        }
        return Convert.ToBase64String(bytes);
    }
}
