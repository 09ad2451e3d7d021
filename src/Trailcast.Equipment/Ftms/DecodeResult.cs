namespace Trailcast.Equipment.Ftms;

/// <summary>A decoded characteristic value, or why it was refused (too short, empty, a code out of range).</summary>
public readonly record struct DecodeResult<T>(T? Value, string? Refusal) where T : class
{
    public bool Ok => Value is not null;

    public static DecodeResult<T> Of(T value) => new(value, null);

    public static DecodeResult<T> Refused(string why) => new(null, why);
}
