/*
 * Turns one treadmill notification into a MachineData, or into a refusal naming the field at which
 * the bytes ran out. The FieldReader's position is the link between the steps: each read starts
 * where the last one ended, so the blocks must keep the order of their flags. SharedMachineFields
 * reads the middle run of fields with the same reader, and the force and power after it depend on
 * where it stops.
 */
namespace Trailcast.Equipment.Ftms;

/// <summary>
/// Treadmill Data (0x2ACD): a 16-bit flags field, then each field its flag announces, in flag
/// order. Bit 0 ("More Data") is inverted: clear means the instantaneous speed is present and the
/// record ends with this notification; set means more parts of the record follow.
/// </summary>
public static class TreadmillDataDecoder
{
    /// <summary>
    /// Bits 0 to 12 (0x1FFF). Higher bits end up in UnknownFlags.
    /// </summary>
    private const int KnownFlags = (1 << 13) - 1;

    public static DecodeResult<MachineData> Decode(ReadOnlySpan<byte> value)
    {
        var reader = new FieldReader(value);
        if (!reader.TryUInt16(out var flags))
            return DecodeResult<MachineData>.Refused($"{value.Length} bytes, no flags");
        var data = new MachineData { UnknownFlags = flags & ~KnownFlags };
        int a, b;
        // With bit 0 set SpeedKmh stays null, so MachineData.Merge keeps the speed that another
        // part of the record brought.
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
            // Three bytes, so the distance can reach 16,777,215 m.
            if (!reader.TryUInt24(out a)) return Short("total distance", value);
            data = data with { TotalDistanceMeters = a };
        }
        if ((flags & 0x0008) != 0)
        {
            // One flag announces both values, so both must be read even where only one is wanted.
            // They are signed: a raw -15 gives -1.5 %.
            if (!reader.TrySInt16(out a) || !reader.TrySInt16(out b)) return Short("inclination and ramp angle", value);
            data = data with { InclinePercent = a / 10.0, RampAngleDegrees = b / 10.0 };
        }
        if ((flags & 0x0010) != 0)
        {
            if (!reader.TryUInt16(out a) || !reader.TryUInt16(out b)) return Short("elevation gain", value);
            data = data with { PositiveElevationGainMeters = a / 10.0, NegativeElevationGainMeters = b / 10.0 };
        }
        if ((flags & 0x0020) != 0)
        {
            if (!reader.TryUInt8(out a)) return Short("instantaneous pace", value);
            data = data with { PaceKmPerMinute = a / 10.0 };
        }
        if ((flags & 0x0040) != 0)
        {
            if (!reader.TryUInt8(out a)) return Short("average pace", value);
            data = data with { AveragePaceKmPerMinute = a / 10.0 };
        }
        // The energy flag is bit 7 here, one lower than on the bike, so the shared fields take
        // bits 7 to 11.
        if (!SharedMachineFields.TryRead(ref reader, flags, 0x0080, ref data, out var missing))
            return Short(missing, value);
        // Bit 12 is the last known flag, so this block has to follow the shared fields.
        if ((flags & 0x1000) != 0)
        {
            if (!reader.TrySInt16(out a) || !reader.TrySInt16(out b)) return Short("force on belt and power output", value);
            data = data with { ForceOnBeltNewtons = a, PowerWatts = b };
        }
        return DecodeResult<MachineData>.Of(data);
    }

    private static DecodeResult<MachineData> Short(string field, ReadOnlySpan<byte> value) => SharedMachineFields.Short(field, value);
}
