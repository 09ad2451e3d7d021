namespace Trailcast.Equipment.Tests;

/// <summary>Bytes written as the hex a Bluetooth sniffer shows ("0C 04 52 03").</summary>
internal static class Hex
{
    public static byte[] Bytes(string hex) =>
        hex.Length == 0 ? [] : hex.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(b => Convert.ToByte(b, 16)).ToArray();

    public static string Of(ReadOnlySpan<byte> bytes) => string.Join(' ', bytes.ToArray().Select(b => b.ToString("X2")));
}
