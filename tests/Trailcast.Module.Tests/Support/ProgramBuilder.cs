/*
 * Builds the bytes of a workout program for tests, little-endian, so that malformed programs can
 * be made as easily as good ones. Each public record method goes through Record for the three
 * common integers, then appends the fields of its own tag through Int and Double. The buffer holds
 * no count; Bytes puts those 4 bytes in front when asked. DeclareCount may therefore come anywhere
 * in the chain, while records and Trailing land in the order they are called.
 */
using System.Buffers.Binary;

namespace Trailcast.Module.Tests.Support;

/// <summary>Writes a workout program in the host's encoding: a count, then the records back to back.</summary>
public sealed class ProgramBuilder
{
    private readonly List<byte> _bytes = [];
    private int _records;
    /// <summary>
    /// Null lets the count follow _records; zero is a real override and gives a program that claims
    /// no records.
    /// </summary>
    private int? _declaredCount;

    /// <summary>Declares a count other than the number of records written.</summary>
    public ProgramBuilder DeclareCount(int count)
    {
        _declaredCount = count;
        return this;
    }

    public ProgramBuilder TimeTarget(int durationSeconds, double target, double min, double max, int state = 0, int programInterval = 0, int resistance = 0)
    {
        // 44 bytes in all: 12 common, two integers and three doubles. The order of the calls is
        // the order in the encoding.
        Record(1, state, programInterval);
        Int(resistance).Int(durationSeconds).Double(target).Double(min).Double(max);
        return this;
    }

    public ProgramBuilder Time(int durationSeconds, int state = 0, int programInterval = 0, int resistance = 0)
    {
        Record(2, state, programInterval);
        Int(resistance).Int(durationSeconds);
        return this;
    }

    public ProgramBuilder Calorie(double calorieTarget, int state = 0, int programInterval = 0, int resistance = 0)
    {
        Record(3, state, programInterval);
        Int(resistance).Double(calorieTarget);
        return this;
    }

    /// <summary>A record with any tag and only the three common integers.</summary>
    public ProgramBuilder Plain(int tag, int state = 0, int programInterval = 0)
    {
        Record(tag, state, programInterval);
        return this;
    }

    /// <summary>Bytes after the records.</summary>
    public ProgramBuilder Trailing(params byte[] bytes)
    {
        _bytes.AddRange(bytes);
        return this;
    }

    public byte[] Bytes()
    {
        var result = new byte[4 + _bytes.Count];
        // One Time record gives 24 bytes: the count 1, then 20 of record.
        BinaryPrimitives.WriteInt32LittleEndian(result, _declaredCount ?? _records);
        _bytes.CopyTo(result, 4);
        return result;
    }

    public string ToBase64() => Convert.ToBase64String(Bytes());

    private void Record(int tag, int state, int programInterval)
    {
        _records++;
        Int(tag).Int(state).Int(programInterval);
    }

    private ProgramBuilder Int(int value)
    {
        Span<byte> field = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(field, value);
        _bytes.AddRange(field);
        return this;
    }

    private ProgramBuilder Double(double value)
    {
        Span<byte> field = stackalloc byte[8];
        BinaryPrimitives.WriteDoubleLittleEndian(field, value);
        _bytes.AddRange(field);
        return this;
    }
}
