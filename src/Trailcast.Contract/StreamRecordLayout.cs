using System.Buffers.Binary;

namespace Trailcast.Contract;

/// <summary>
/// The host's stream-data record, sent ten times a second as <see cref="HostMessages.StreamData"/>
/// in Base64: 124 bytes, little-endian, no header or padding; the doubles from offset 0, then the
/// integers, each field in <see cref="StreamField"/> order.
/// </summary>
public static class StreamRecordLayout
{
    public const int FieldCount = 20;
    public const int DoubleCount = 11;
    public const int IntegersStart = DoubleCount * sizeof(double);
    public const int Length = IntegersStart + (FieldCount - DoubleCount) * sizeof(int);

    public static bool IsDouble(StreamField field) => (int)field < DoubleCount;

    /// <summary>The field's byte offset in the record.</summary>
    public static int Offset(StreamField field) =>
        IsDouble(field) ? (int)field * sizeof(double) : IntegersStart + ((int)field - DoubleCount) * sizeof(int);

    /// <summary>How many fields, in wire order, lie wholly inside a record of this many bytes.</summary>
    public static int WholeFields(int length) =>
        length < IntegersStart
            ? length / sizeof(double)
            : Math.Min(FieldCount, DoubleCount + (length - IntegersStart) / sizeof(int));

    public static double ReadDouble(ReadOnlySpan<byte> record, StreamField field) =>
        BinaryPrimitives.ReadDoubleLittleEndian(record.Slice(Offset(field), sizeof(double)));

    public static int ReadInt32(ReadOnlySpan<byte> record, StreamField field) =>
        BinaryPrimitives.ReadInt32LittleEndian(record.Slice(Offset(field), sizeof(int)));

    public static void WriteDouble(Span<byte> record, StreamField field, double value) =>
        BinaryPrimitives.WriteDoubleLittleEndian(record.Slice(Offset(field), sizeof(double)), value);

    public static void WriteInt32(Span<byte> record, StreamField field, int value) =>
        BinaryPrimitives.WriteInt32LittleEndian(record.Slice(Offset(field), sizeof(int)), value);
}
