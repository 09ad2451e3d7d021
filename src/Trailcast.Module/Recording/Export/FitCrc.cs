/*
 * Computes the checksum that FitWriter stores twice: over the first 12 header bytes, and over the
 * whole file up to its last two bytes.
 */
namespace Ostrel.Export;

/// <summary>The FIT protocol's 16-bit CRC (polynomial 0xA001, reflected), four bits at a time.</summary>
public static class FitCrc
{
    private static ReadOnlySpan<ushort> Table =>
    [
        0x0000, 0xCC01, 0xD801, 0x1400, 0xF001, 0x3C00, 0x2800, 0xE401,
        0xA001, 0x6C00, 0x7800, 0xB401, 0x5000, 0x9C01, 0x8801, 0x4400,
    ];

    public static ushort Compute(ReadOnlySpan<byte> bytes, ushort crc = 0)
    {
        // Low nibble first, then high: from crc 0, byte 0x01 gives 0xCC01, then 0xC0C1.
        foreach (var value in bytes)
        {
            var next = Table[crc & 0xF];
            crc = (ushort)(((crc >> 4) & 0x0FFF) ^ next ^ Table[value & 0xF]);
            next = Table[crc & 0xF];
            crc = (ushort)(((crc >> 4) & 0x0FFF) ^ next ^ Table[(value >> 4) & 0xF]);
        }
        return crc;
    }
}
