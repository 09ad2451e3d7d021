using System.Buffers.Binary;

namespace Ostrel.Export;

/// <summary>
/// Writes a FIT file: the 14-byte header, definition messages and data messages after
/// <see cref="FitLayout"/>, and the CRC over everything before it. A value of
/// <see cref="Invalid"/> (or one the field's width cannot hold) is written as the base type's
/// "invalid", which readers take as "not present".
/// </summary>
public sealed class FitWriter
{
    /// <summary>A field's value that is not present.</summary>
    public const long Invalid = long.MinValue;

    private readonly MemoryStream _data = new();
    private readonly HashSet<ushort> _defined = [];

    /// <summary>Writes the data message, preceded by the message's definition the first time.</summary>
    public void Write(FitMessage message, params ReadOnlySpan<long> values)
    {
        if (values.Length != message.Fields.Length)
            throw new ArgumentException($"message {message.Global} has {message.Fields.Length} fields, not {values.Length}", nameof(values));
        if (_defined.Add(message.Global))
            Define(message);
        Span<byte> bytes = stackalloc byte[message.DataLength];
        bytes[0] = message.LocalType;
        var offset = 1;
        for (var i = 0; i < values.Length; i++)
        {
            var type = message.Fields[i].Type;
            WriteValue(bytes[offset..], type, values[i]);
            offset += type.Size;
        }
        _data.Write(bytes);
    }

    /// <summary>The whole file: header, messages, CRC.</summary>
    public byte[] ToArray()
    {
        var length = (int)_data.Length;
        var file = new byte[FitLayout.HeaderSize + length + 2];
        var header = file.AsSpan(0, FitLayout.HeaderSize);
        header[0] = FitLayout.HeaderSize;
        header[1] = FitLayout.ProtocolVersion;
        BinaryPrimitives.WriteUInt16LittleEndian(header[2..], FitLayout.ProfileVersion);
        BinaryPrimitives.WriteUInt32LittleEndian(header[4..], (uint)length);
        FitLayout.DataType.CopyTo(header[8..]);
        BinaryPrimitives.WriteUInt16LittleEndian(header[12..], FitCrc.Compute(header[..12]));
        _data.GetBuffer().AsSpan(0, length).CopyTo(file.AsSpan(FitLayout.HeaderSize));
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(FitLayout.HeaderSize + length), FitCrc.Compute(file.AsSpan(0, FitLayout.HeaderSize + length)));
        return file;
    }

    private void Define(FitMessage message)
    {
        Span<byte> bytes = stackalloc byte[6 + 3 * message.Fields.Length];
        bytes[0] = (byte)(FitLayout.DefinitionFlag | message.LocalType);
        bytes[1] = 0;
        bytes[2] = FitLayout.LittleEndian;
        BinaryPrimitives.WriteUInt16LittleEndian(bytes[3..], message.Global);
        bytes[5] = (byte)message.Fields.Length;
        for (var i = 0; i < message.Fields.Length; i++)
        {
            var field = message.Fields[i];
            bytes[6 + 3 * i] = field.Number;
            bytes[7 + 3 * i] = field.Type.Size;
            bytes[8 + 3 * i] = field.Type.Code;
        }
        _data.Write(bytes);
    }

    private static void WriteValue(Span<byte> span, FitBaseType type, long value)
    {
        var raw = value == Invalid || value < type.Min || value > type.Max ? type.Invalid : unchecked((ulong)value);
        switch (type.Size)
        {
            case 1:
                span[0] = (byte)raw;
                break;
            case 2:
                BinaryPrimitives.WriteUInt16LittleEndian(span, (ushort)raw);
                break;
            default:
                BinaryPrimitives.WriteUInt32LittleEndian(span, (uint)raw);
                break;
        }
    }
}
