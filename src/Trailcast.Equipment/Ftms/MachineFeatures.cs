namespace Trailcast.Equipment.Ftms;

/// <summary>Fitness Machine Feature (0x2ACC): two 32-bit fields, what the machine measures and which targets it takes.</summary>
public sealed record MachineFeatures(uint Measures, uint Targets)
{
    public static readonly MachineFeatures None = new(0, 0);

    public bool TakesSpeedTarget => (Targets & 0x0001) != 0;
    public bool TakesInclinationTarget => (Targets & 0x0002) != 0;
    public bool TakesResistanceTarget => (Targets & 0x0004) != 0;
    public bool TakesPowerTarget => (Targets & 0x0008) != 0;
    public bool TakesIndoorBikeSimulation => (Targets & 0x2000) != 0;
    public bool MeasuresHeartRate => (Measures & 0x0400) != 0;

    public static DecodeResult<MachineFeatures> Decode(ReadOnlySpan<byte> value)
    {
        var reader = new FieldReader(value);
        if (!reader.TryUInt32(out var measures) || !reader.TryUInt32(out var targets))
            return DecodeResult<MachineFeatures>.Refused($"{value.Length} bytes instead of 8");
        return DecodeResult<MachineFeatures>.Of(new MachineFeatures(measures, targets));
    }
}

/// <summary>
/// A supported range (0x2AD4 speed in 0.01 km/h, 0x2AD5 inclination in 0.1 %, 0x2AD6 resistance
/// in 0.1, 0x2AD8 power in W): minimum, maximum and the smallest step, in the quantity's own unit.
/// </summary>
public sealed record SupportedRange(double Minimum, double Maximum, double Increment)
{
    /// <summary>A value held inside the range and rounded to a whole number of steps from its minimum.</summary>
    public double Hold(double value)
    {
        var held = Math.Clamp(value, Minimum, Maximum);
        if (Increment > 0)
            held = Math.Min(Maximum, Minimum + Math.Round((held - Minimum) / Increment) * Increment);
        return held;
    }

    public static DecodeResult<SupportedRange> DecodeSpeed(ReadOnlySpan<byte> value) => Decode(value, signed: false, 0.01);

    public static DecodeResult<SupportedRange> DecodeInclination(ReadOnlySpan<byte> value) => Decode(value, signed: true, 0.1);

    public static DecodeResult<SupportedRange> DecodeResistance(ReadOnlySpan<byte> value) => Decode(value, signed: true, 0.1);

    public static DecodeResult<SupportedRange> DecodePower(ReadOnlySpan<byte> value) => Decode(value, signed: true, 1);

    private static DecodeResult<SupportedRange> Decode(ReadOnlySpan<byte> value, bool signed, double unit)
    {
        var reader = new FieldReader(value);
        int min, max = 0;
        var read = signed ? reader.TrySInt16(out min) && reader.TrySInt16(out max) : reader.TryUInt16(out min) && reader.TryUInt16(out max);
        if (!read || !reader.TryUInt16(out var increment))
            return DecodeResult<SupportedRange>.Refused($"{value.Length} bytes instead of 6");
        if (min > max)
            return DecodeResult<SupportedRange>.Refused($"a minimum {min} above the maximum {max}");
        return DecodeResult<SupportedRange>.Of(new SupportedRange(min * unit, max * unit, increment * unit));
    }
}
