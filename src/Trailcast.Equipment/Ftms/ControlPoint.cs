using System.Buffers.Binary;

namespace Trailcast.Equipment.Ftms;

/// <summary>The result codes of the Fitness Machine Control Point's response (op code 0x80).</summary>
public enum ControlResult
{
    Success = 0x01,
    NotSupported = 0x02,
    InvalidParameter = 0x03,
    OperationFailed = 0x04,
    ControlNotPermitted = 0x05,
}

/// <summary>The requests written to the Fitness Machine Control Point (0x2AD9), each an op code and its parameters.</summary>
public static class ControlPoint
{
    public const byte RequestControlCode = 0x00;
    public const byte SetTargetSpeedCode = 0x02;
    public const byte SetTargetInclinationCode = 0x03;
    public const byte SetTargetResistanceCode = 0x04;
    public const byte StartOrResumeCode = 0x07;
    public const byte StopOrPauseCode = 0x08;
    public const byte SetIndoorBikeSimulationCode = 0x11;
    public const byte ResponseCode = 0x80;

    /// <summary>The wind speed, rolling resistance and drag of the bike simulation when the route says nothing of them.</summary>
    public const double DefaultWindSpeedMetersPerSecond = 0;
    public const double DefaultRollingResistance = 0.004;
    public const double DefaultWindResistance = 0.51;

    public static byte[] RequestControl() => [RequestControlCode];

    public static byte[] StartOrResume() => [StartOrResumeCode];

    public static byte[] Stop() => [StopOrPauseCode, 0x01];

    public static byte[] Pause() => [StopOrPauseCode, 0x02];

    /// <summary>Target speed in km/h, to the hundredth.</summary>
    public static byte[] SetTargetSpeed(double kmh)
    {
        var value = new byte[3];
        value[0] = SetTargetSpeedCode;
        BinaryPrimitives.WriteUInt16LittleEndian(value.AsSpan(1), (ushort)Math.Clamp(Math.Round(kmh * 100), 0, ushort.MaxValue));
        return value;
    }

    /// <summary>Target inclination in percent, to the tenth.</summary>
    public static byte[] SetTargetInclination(double percent)
    {
        var value = new byte[3];
        value[0] = SetTargetInclinationCode;
        BinaryPrimitives.WriteInt16LittleEndian(value.AsSpan(1), (short)Math.Clamp(Math.Round(percent * 10), short.MinValue, short.MaxValue));
        return value;
    }

    /// <summary>Target resistance level, to the tenth (8 bits unsigned).</summary>
    public static byte[] SetTargetResistance(double level) =>
        [SetTargetResistanceCode, (byte)Math.Clamp(Math.Round(level * 10), 0, byte.MaxValue)];

    /// <summary>Indoor bike simulation: wind speed (0.001 m/s), grade (0.01 %), rolling resistance (0.0001), wind resistance (0.01 kg/m).</summary>
    public static byte[] SetIndoorBikeSimulation(double gradePercent,
        double windSpeed = DefaultWindSpeedMetersPerSecond, double rolling = DefaultRollingResistance, double wind = DefaultWindResistance)
    {
        var value = new byte[7];
        value[0] = SetIndoorBikeSimulationCode;
        BinaryPrimitives.WriteInt16LittleEndian(value.AsSpan(1), (short)Math.Clamp(Math.Round(windSpeed * 1000), short.MinValue, short.MaxValue));
        BinaryPrimitives.WriteInt16LittleEndian(value.AsSpan(3), (short)Math.Clamp(Math.Round(gradePercent * 100), short.MinValue, short.MaxValue));
        value[5] = (byte)Math.Clamp(Math.Round(rolling * 10000), 0, byte.MaxValue);
        value[6] = (byte)Math.Clamp(Math.Round(wind * 100), 0, byte.MaxValue);
        return value;
    }

    /// <summary>
    /// Reads a response indication: 0x80, the op code of the request answered, the result code.
    /// False for anything else (too short, not a response).
    /// </summary>
    public static bool TryReadResponse(ReadOnlySpan<byte> value, out byte requestOpCode, out ControlResult result)
    {
        requestOpCode = 0;
        result = 0;
        if (value.Length < 3 || value[0] != ResponseCode)
            return false;
        requestOpCode = value[1];
        result = (ControlResult)value[2];
        return true;
    }

    /// <summary>How a result is named in the log and on the card.</summary>
    public static string Describe(ControlResult result) => result switch
    {
        ControlResult.Success => "success",
        ControlResult.NotSupported => "not supported",
        ControlResult.InvalidParameter => "invalid parameter",
        ControlResult.OperationFailed => "operation failed",
        ControlResult.ControlNotPermitted => "control not permitted",
        _ => $"result 0x{(int)result:X2}",
    };

    public static string Name(byte opCode) => opCode switch
    {
        RequestControlCode => "Request Control",
        SetTargetSpeedCode => "Set Target Speed",
        SetTargetInclinationCode => "Set Target Inclination",
        SetTargetResistanceCode => "Set Target Resistance Level",
        StartOrResumeCode => "Start or Resume",
        StopOrPauseCode => "Stop or Pause",
        SetIndoorBikeSimulationCode => "Set Indoor Bike Simulation Parameters",
        _ => $"op code 0x{opCode:X2}",
    };
}
