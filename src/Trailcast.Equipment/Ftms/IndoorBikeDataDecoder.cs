namespace Trailcast.Equipment.Ftms;

/// <summary>
/// Indoor Bike Data (0x2AD2): a 16-bit flags field, then each field its flag announces, in flag
/// order; bit 0 ("More Data") is inverted as on the treadmill: clear means the speed is present.
/// Cadence comes in half revolutions per minute.
/// </summary>
public static class IndoorBikeDataDecoder
{
    private const int KnownFlags = (1 << 13) - 1;

    public static DecodeResult<MachineData> Decode(ReadOnlySpan<byte> value)
    {
        var reader = new FieldReader(value);
        if (!reader.TryUInt16(out var flags))
            return DecodeResult<MachineData>.Refused($"{value.Length} bytes, no flags");
        var data = new MachineData { UnknownFlags = flags & ~KnownFlags };
        int a, b, c;
        if ((flags & 0x0001) == 0)
        {
            if (!reader.TryUInt16(out a)) return Short("instantaneous speed", value);
            data = data with { SpeedKmh = a / 100.0 };
        }
        if ((flags & 0x0002) != 0)
        {
            if (!reader.TryUInt16(out a)) return Short("average speed", value);
            data = data with { AverageSpeedKmh = a / 100.0 };
        }
        if ((flags & 0x0004) != 0)
        {
            if (!reader.TryUInt16(out a)) return Short("instantaneous cadence", value);
            data = data with { CadenceRpm = a / 2.0 };
        }
        if ((flags & 0x0008) != 0)
        {
            if (!reader.TryUInt16(out a)) return Short("average cadence", value);
            data = data with { AverageCadenceRpm = a / 2.0 };
        }
        if ((flags & 0x0010) != 0)
        {
            if (!reader.TryUInt24(out a)) return Short("total distance", value);
            data = data with { TotalDistanceMeters = a };
        }
        if ((flags & 0x0020) != 0)
        {
            if (!reader.TrySInt16(out a)) return Short("resistance level", value);
            data = data with { ResistanceLevel = a };
        }
        if ((flags & 0x0040) != 0)
        {
            if (!reader.TrySInt16(out a)) return Short("instantaneous power", value);
            data = data with { PowerWatts = a };
        }
        if ((flags & 0x0080) != 0)
        {
            if (!reader.TrySInt16(out a)) return Short("average power", value);
            data = data with { AveragePowerWatts = a };
        }
        if ((flags & 0x0100) != 0)
        {
            if (!reader.TryUInt16(out a) || !reader.TryUInt16(out b) || !reader.TryUInt8(out c)) return Short("expended energy", value);
            // The machine marks an energy it does not count with all bits set.
            data = data with { TotalEnergyKcal = a == 0xFFFF ? null : a, EnergyPerHourKcal = b == 0xFFFF ? null : b, EnergyPerMinuteKcal = c == 0xFF ? null : c };
        }
        if ((flags & 0x0200) != 0)
        {
            if (!reader.TryUInt8(out a)) return Short("heart rate", value);
            data = data with { HeartRate = a };
        }
        if ((flags & 0x0400) != 0)
        {
            if (!reader.TryUInt8(out a)) return Short("metabolic equivalent", value);
            data = data with { MetabolicEquivalent = a / 10.0 };
        }
        if ((flags & 0x0800) != 0)
        {
            if (!reader.TryUInt16(out a)) return Short("elapsed time", value);
            data = data with { ElapsedSeconds = a };
        }
        if ((flags & 0x1000) != 0)
        {
            if (!reader.TryUInt16(out a)) return Short("remaining time", value);
            data = data with { RemainingSeconds = a };
        }
        return DecodeResult<MachineData>.Of(data);
    }

    private static DecodeResult<MachineData> Short(string field, ReadOnlySpan<byte> value) =>
        DecodeResult<MachineData>.Refused($"{value.Length} bytes end before the {field}");
}
