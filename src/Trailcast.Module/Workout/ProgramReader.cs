using System.Buffers.Binary;

namespace Trailcast.Workout;

/// <summary>
/// Bounds-checked little-endian reads for the workout program encoding: a field that reaches past
/// the end of the data fails with a <see cref="FormatException"/> naming where.
/// </summary>
internal static class ProgramReader
{
    public static int ReadInt32(ReadOnlySpan<byte> data, int offset) =>
        BinaryPrimitives.ReadInt32LittleEndian(Field(data, offset, sizeof(int)));

    public static double ReadDouble(ReadOnlySpan<byte> data, int offset) =>
        BinaryPrimitives.ReadDoubleLittleEndian(Field(data, offset, sizeof(double)));

    private static ReadOnlySpan<byte> Field(ReadOnlySpan<byte> data, int offset, int width)
    {
        if (offset < 0 || offset > data.Length - width)
            throw new FormatException(
                $"The workout program is cut short: a {width}-byte field at byte {offset} reaches past its end ({data.Length} bytes).");
        return data.Slice(offset, width);
    }
}
