using System.Buffers.Binary;

namespace Trailcast.Workout;

/// <summary>
/// Layout of the host's stream-data record: 124 bytes, little-endian, no header or padding;
/// eleven doubles from offset 0, then nine signed 32-bit integers from offset 88.
/// </summary>
internal static class StreamRecord
{
    public const int Length = 124;
    public const int FieldCount = 20;
    public const int DoubleCount = 11;
    private const int IntegersStart = DoubleCount * sizeof(double);

    /// <summary>How many fields, in offset order, lie wholly inside a record of this many bytes.</summary>
    public static int WholeFields(int length) =>
        length < IntegersStart
            ? length / sizeof(double)
            : Math.Min(FieldCount, DoubleCount + (length - IntegersStart) / sizeof(int));

    /// <summary>The double field with that index (0 to 10).</summary>
    public static double ReadDouble(ReadOnlySpan<byte> record, int field) =>
        BinaryPrimitives.ReadDoubleLittleEndian(record.Slice(field * sizeof(double), sizeof(double)));

    /// <summary>The integer field with that index (11 to 19).</summary>
    public static int ReadInt32(ReadOnlySpan<byte> record, int field) =>
        BinaryPrimitives.ReadInt32LittleEndian(record.Slice(IntegersStart + (field - DoubleCount) * sizeof(int), sizeof(int)));
}
