using Trailcast.Equipment.Ftms;

namespace Trailcast.Equipment.HeartRate;

/// <summary>One Heart Rate Measurement (0x2A37) of a strap.</summary>
public sealed record HeartRateMeasurement(int Bpm, bool? SensorContact, int? EnergyExpendedKilojoules, IReadOnlyList<double> RrIntervalsSeconds)
{
    /// <summary>
    /// Flags (8 bits): bit 0 the value's format (clear: 8 bits, set: 16 bits), bits 1-2 the sensor
    /// contact (bit 2 says whether it is reported, bit 1 whether there is contact), bit 3 an
    /// expended energy (16 bits, kJ) follows, bit 4 RR intervals (16 bits each, 1/1024 s) fill the rest.
    /// </summary>
    public static DecodeResult<HeartRateMeasurement> Decode(ReadOnlySpan<byte> value)
    {
        var reader = new FieldReader(value);
        if (!reader.TryUInt8(out var flags))
            return DecodeResult<HeartRateMeasurement>.Refused("an empty value");
        int bpm;
        var read = (flags & 0x01) == 0 ? reader.TryUInt8(out bpm) : reader.TryUInt16(out bpm);
        if (!read)
            return DecodeResult<HeartRateMeasurement>.Refused($"{value.Length} bytes end before the heart rate");
        bool? contact = (flags & 0x04) != 0 ? (flags & 0x02) != 0 : null;
        int? energy = null;
        if ((flags & 0x08) != 0)
        {
            if (!reader.TryUInt16(out var kj))
                return DecodeResult<HeartRateMeasurement>.Refused($"{value.Length} bytes end before the expended energy");
            energy = kj;
        }
        var intervals = new List<double>();
        if ((flags & 0x10) != 0)
        {
            while (reader.TryUInt16(out var rr))
                intervals.Add(rr / 1024.0);
        }
        return DecodeResult<HeartRateMeasurement>.Of(new HeartRateMeasurement(bpm, contact, energy, intervals));
    }
}
