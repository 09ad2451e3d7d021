using System.Buffers.Binary;

namespace Trailcast.Equipment.Ftms;

/// <summary>
/// Reads a characteristic's little-endian fields in order. Each read fails (false) instead of
/// throwing when the value is too short, so a short packet is refused by its decoder.
/// </summary>
internal ref struct FieldReader(ReadOnlySpan<byte> data)
{
    private readonly ReadOnlySpan<byte> _data = data;
    private int _offset;

    public readonly int Remaining => _data.Length - _offset;

    public readonly ReadOnlySpan<byte> Rest => _data[_offset..];

    public bool TryUInt8(out int value)
    {
        value = 0;
        if (Remaining < 1)
            return false;
        value = _data[_offset++];
        return true;
    }

    public bool TryUInt16(out int value)
    {
        value = 0;
        if (Remaining < 2)
            return false;
        value = BinaryPrimitives.ReadUInt16LittleEndian(_data[_offset..]);
        _offset += 2;
        return true;
    }

    public bool TrySInt16(out int value)
    {
        value = 0;
        if (Remaining < 2)
            return false;
        value = BinaryPrimitives.ReadInt16LittleEndian(_data[_offset..]);
        _offset += 2;
        return true;
    }

    public bool TryUInt24(out int value)
    {
        value = 0;
        if (Remaining < 3)
            return false;
        value = _data[_offset] | (_data[_offset + 1] << 8) | (_data[_offset + 2] << 16);
        _offset += 3;
        return true;
    }

    public bool TryUInt32(out uint value)
    {
        value = 0;
        if (Remaining < 4)
            return false;
        value = BinaryPrimitives.ReadUInt32LittleEndian(_data[_offset..]);
        _offset += 4;
        return true;
    }
}
