/*
 * Turns one bike notification into a MachineData, or into a refusal naming the field at which the
 * bytes ran out. A single FieldReader moves through the value, so the flag tests must stay in wire
 * order: a skipped or swapped read would shift the fields after it. Each field found goes into a
 * copy of the record, and SharedMachineFields reads the run from energy to remaining time.
 */
namespace Trailcast.Equipment.Ftms;

/// <summary>
/// Indoor Bike Data (0x2AD2): a 16-bit flags field, then each field its flag announces, in flag
/// order; bit 0 ("More Data") is inverted as on the treadmill: clear means the speed is present.
/// Cadence comes in half revolutions per minute.
/// </summary>
public static class IndoorBikeDataDecoder
{
    /// <summary>
    /// Bits 0 to 12 (0x1FFF). Decode keeps bits 13 to 15 in UnknownFlags and does not refuse the
    /// value for them.
    /// </summary>
    private const int KnownFlags = (1 << 13) - 1;

    public static DecodeResult<MachineData> Decode(ReadOnlySpan<byte> value)
    {
        var reader = new FieldReader(value);
        if (!reader.TryUInt16(out var flags))
            return DecodeResult<MachineData>.Refused($"{value.Length} bytes, no flags");
        var data = new MachineData { UnknownFlags = flags & ~KnownFlags };
        int a;
        if ((flags & 0x0001) == 0)
        {
            if (!reader.TryUInt16(out a)) return Short("instantaneous speed", value);
            // The bytes C4 09 read as 2500, which gives 25 km/h.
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
            // A raw 181 gives 90.5 rpm.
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
        // The energy flag is bit 8 here, so the shared fields take bits 8 to 12. Bytes left after
        // them are not read.
        if (!SharedMachineFields.TryRead(ref reader, flags, 0x0100, ref data, out var missing))
            return Short(missing, value);
        return DecodeResult<MachineData>.Of(data);
    }

    private static DecodeResult<MachineData> Short(string field, ReadOnlySpan<byte> value) => SharedMachineFields.Short(field, value);
}
