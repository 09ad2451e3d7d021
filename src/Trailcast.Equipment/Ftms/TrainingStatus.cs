using System.Text;

namespace Trailcast.Equipment.Ftms;

/// <summary>
/// Training Status (0x2AD3): flags (8 bits; bit 0: a status text follows), the status (8 bits: 1
/// idle, 2 warming up, ..., 13 manual mode, 14 pre-workout, 15 post-workout), then the text.
/// </summary>
public sealed record TrainingStatus(int Code, string? Text)
{
    public const int Idle = 0x01;
    public const int PreWorkout = 0x0E;
    public const int PostWorkout = 0x0F;

    /// <summary>The machine is in a workout (any status from warming up to manual mode).</summary>
    public bool InWorkout => Code is >= 0x02 and <= 0x0D;

    public static DecodeResult<TrainingStatus> Decode(ReadOnlySpan<byte> value)
    {
        var reader = new FieldReader(value);
        if (!reader.TryUInt8(out var flags) || !reader.TryUInt8(out var code))
            return DecodeResult<TrainingStatus>.Refused($"{value.Length} bytes, no status");
        var text = (flags & 0x01) != 0 ? Encoding.UTF8.GetString(reader.Rest) : null;
        return DecodeResult<TrainingStatus>.Of(new TrainingStatus(code, text));
    }
}
