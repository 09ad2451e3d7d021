namespace Trailcast.Equipment.Ftms;

/// <summary>
/// What treadmill and bike data have in common: the same five fields on five flags in a row
/// (expended energy, heart rate, metabolic equivalent, elapsed time, remaining time), from a flag
/// that differs between the two, and the same refusal of a value that ends too soon.
/// </summary>
internal static class SharedMachineFields
{
    /// <summary>Reads the five fields their flags announce, from the energy's flag on; false, with the field that is missing, when the value ends too soon.</summary>
    public static bool TryRead(ref FieldReader reader, int flags, int energyFlag, ref MachineData data, out string missing)
    {
        missing = "";
        int a, b, c;
        if ((flags & energyFlag) != 0)
        {
            if (!reader.TryUInt16(out a) || !reader.TryUInt16(out b) || !reader.TryUInt8(out c))
                return Missing("expended energy", out missing);
            // The machine marks an energy it does not count with all bits set.
            data = data with { TotalEnergyKcal = a == 0xFFFF ? null : a, EnergyPerHourKcal = b == 0xFFFF ? null : b, EnergyPerMinuteKcal = c == 0xFF ? null : c };
        }
        if ((flags & (energyFlag << 1)) != 0)
        {
            if (!reader.TryUInt8(out a)) return Missing("heart rate", out missing);
            data = data with { HeartRate = a };
        }
        if ((flags & (energyFlag << 2)) != 0)
        {
            if (!reader.TryUInt8(out a)) return Missing("metabolic equivalent", out missing);
            data = data with { MetabolicEquivalent = a / 10.0 };
        }
        if ((flags & (energyFlag << 3)) != 0)
        {
            if (!reader.TryUInt16(out a)) return Missing("elapsed time", out missing);
            data = data with { ElapsedSeconds = a };
        }
        if ((flags & (energyFlag << 4)) != 0)
        {
            if (!reader.TryUInt16(out a)) return Missing("remaining time", out missing);
            data = data with { RemainingSeconds = a };
        }
        return true;
    }

    /// <summary>The refusal of a value that ends before a field.</summary>
    public static DecodeResult<MachineData> Short(string field, ReadOnlySpan<byte> value) =>
        DecodeResult<MachineData>.Refused($"{value.Length} bytes end before the {field}");

    private static bool Missing(string field, out string missing)
    {
        missing = field;
        return false;
    }
}
