/*
 * Decodes a status notification into a kind, its raw op code and, for the four target changes, the
 * new target in its own unit. Decode reads the op code first, and that decides how many parameter
 * bytes to read and how to scale them. A missing parameter is refused, while an op code outside
 * the list is accepted as Other.
 */
namespace Trailcast.Equipment.Ftms;

/// <summary>What a Fitness Machine Status (0x2ADA) notification tells.</summary>
public enum MachineStatusKind
{
    Reset,
    StoppedByUser,
    PausedByUser,
    StoppedBySafetyKey,
    StartedOrResumedByUser,
    TargetSpeedChanged,
    TargetInclineChanged,
    TargetResistanceChanged,
    TargetPowerChanged,
    SimulationParametersChanged,
    ControlPermissionLost,
    /// <summary>
    /// OpCode still holds the raw code, so a caller can tell one such status from another.
    /// </summary>
    Other,
}

/// <summary>A Fitness Machine Status notification: its kind, and the new target where it carries one.</summary>
public sealed record MachineStatus(MachineStatusKind Kind, int OpCode, double? Target)
{
    /// <summary>An op code (8 bits) and its parameter: for 0x02 one byte (1 stop, 2 pause), for the target changes the new target.</summary>
    public static DecodeResult<MachineStatus> Decode(ReadOnlySpan<byte> value)
    {
        var reader = new FieldReader(value);
        if (!reader.TryUInt8(out var op))
            return DecodeResult<MachineStatus>.Refused("an empty value");
        int parameter;
        switch (op)
        {
            case 0x01: return Of(MachineStatusKind.Reset, op);
            case 0x02:
                // Stop and pause share this op code, so without a known parameter the two cannot
                // be told apart and the value is refused.
                if (!reader.TryUInt8(out parameter))
                    return DecodeResult<MachineStatus>.Refused("a stop or pause without its parameter");
                return parameter switch
                {
                    0x01 => Of(MachineStatusKind.StoppedByUser, op),
                    0x02 => Of(MachineStatusKind.PausedByUser, op),
                    _ => DecodeResult<MachineStatus>.Refused($"a stop or pause with the parameter {parameter}"),
                };
            case 0x03: return Of(MachineStatusKind.StoppedBySafetyKey, op);
            case 0x04: return Of(MachineStatusKind.StartedOrResumedByUser, op);
            case 0x05:
                return reader.TryUInt16(out parameter) ? Of(MachineStatusKind.TargetSpeedChanged, op, parameter / 100.0) : Short(op);
            case 0x06:
                // Signed, because an incline can be negative: FB FF reads as -5, which gives -0.5
                // %.
                return reader.TrySInt16(out parameter) ? Of(MachineStatusKind.TargetInclineChanged, op, parameter / 10.0) : Short(op);
            case 0x07:
                // The resistance is a single byte, unlike the other targets: 55 gives level 5.5.
                return reader.TryUInt8(out parameter) ? Of(MachineStatusKind.TargetResistanceChanged, op, parameter / 10.0) : Short(op);
            case 0x08:
                return reader.TrySInt16(out parameter) ? Of(MachineStatusKind.TargetPowerChanged, op, parameter) : Short(op);
            // The parameters that may follow are not read, so Target stays null.
            case 0x12: return Of(MachineStatusKind.SimulationParametersChanged, op);
            case 0xFF: return Of(MachineStatusKind.ControlPermissionLost, op);
            default: return Of(MachineStatusKind.Other, op);
        }
    }

    /// <summary>
    /// The target stays null for a kind that carries none, which keeps it distinct from a target of
    /// 0.
    /// </summary>
    private static DecodeResult<MachineStatus> Of(MachineStatusKind kind, int op, double? target = null) =>
        DecodeResult<MachineStatus>.Of(new MachineStatus(kind, op, target));

    private static DecodeResult<MachineStatus> Short(int op) =>
        DecodeResult<MachineStatus>.Refused($"the status 0x{op:X2} without its new target");
}
