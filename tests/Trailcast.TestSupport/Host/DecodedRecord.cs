/*
 * Decodes Base64 text into bytes once, then reads each named value from them on demand,
 * little-endian at a fixed offset, so a record that is too short only fails when a value past its
 * end is read.
 */
using System.Buffers.Binary;

namespace Trailcast.TestSupport.Host;

/// <summary>A stream record read back from its wire form at the link's offsets, independently of the encoder.</summary>
public sealed record DecodedRecord(byte[] Bytes)
{
    /// <summary>
    /// Null text throws ArgumentNullException and malformed Base64 throws FormatException, although
    /// the parameter is nullable.
    /// </summary>
    public static DecodedRecord FromBase64(string? text) => new(Convert.FromBase64String(text!));

    public double Double(int offset) => BinaryPrimitives.ReadDoubleLittleEndian(Bytes.AsSpan(offset));

    public int Int(int offset) => BinaryPrimitives.ReadInt32LittleEndian(Bytes.AsSpan(offset));

    public double Elapsed => Double(0);
    public double Remaining => Double(8);
    public double Distance => Double(16);
    public double TotalCalories => Double(24);
    public double BurnRate => Double(32);
    public double Speed => Double(40);
    public double Incline => Double(48);
    public double Rpm => Double(56);
    public double Watts => Double(64);
    public double IntervalCalories => Double(72);
    public double IntervalMaxBurnRate => Double(80);
    /// <summary>
    /// The four-byte integers start where the last double ends (80 + 8 = 88); reading the last one,
    /// at 120, needs at least 124 bytes.
    /// </summary>
    public int UserIndex => Int(88);
    public int HeartRate => Int(92);
    public int Resistance => Int(96);
    public int CompletedIntervals => Int(100);
    public int IntervalRemaining => Int(104);
    public int IntervalState => Int(108);
    public int Tilt => Int(112);
    public int LeftTilt => Int(116);
    public int RightTilt => Int(120);
}
