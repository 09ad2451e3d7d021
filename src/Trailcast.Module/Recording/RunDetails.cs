using System.Buffers.Binary;

namespace Ostrel;

/// <summary>
/// The rest of a run beside its run file: when it started, on which machine, the heart rate,
/// cadence, power, grade and calories of every sample of the run file, and the samples where each
/// interval began. The run file stays as the host knows it; this side file of the same name with
/// <see cref="Extension"/> carries what a training log wants too. Little-endian: the magic "TCWD",
/// the version, the sport, two reserved bytes, the start (Unix milliseconds, 64-bit), the number
/// of samples and of laps (32-bit each), 8 bytes a sample (heart rate, cadence, power, grade in
/// hundredths of a percent, calories), 4 bytes a lap (its first sample), then the route's name
/// (16-bit length, UTF-8; empty when unknown). Main thread only.
/// </summary>
public sealed class RunDetails
{
    /// <summary>The side file's extension, in place of the run file's.</summary>
    public const string Extension = ".details";

    /// <summary>The format version written.</summary>
    public const byte Version = 1;

    private const uint Magic = 0x44574354;
    private const int HeaderLength = 24;
    private const int SampleLength = 8;
    private const int LapLength = 4;
    private const int ChunkLength = 1024;

    /// <summary>The longest route name kept, in UTF-8 bytes.</summary>
    public const int MaximumRouteNameBytes = 256;

    private readonly List<RunDetailSample[]> _chunks = [];
    private readonly List<int> _lapStarts = [];

    public RunDetails(DateTime startUtc, RunSport sport)
    {
        StartUtc = startUtc;
        Sport = sport;
    }

    /// <summary>When the run started (UTC).</summary>
    public DateTime StartUtc { get; }

    public RunSport Sport { get; }

    /// <summary>The name of the route the run was on, when the route has one.</summary>
    public string? RouteName
    {
        get;
        set
        {
            field = value;
            _routeNameBytes = value is null ? [] : Truncated(System.Text.Encoding.UTF8.GetBytes(value));
        }
    }

    private byte[] _routeNameBytes = [];

    /// <summary>Samples so far: one for each sample of the run file.</summary>
    public int Count { get; private set; }

    /// <summary>The sample where each interval after the first begins, in order.</summary>
    public IReadOnlyList<int> LapStarts => _lapStarts;

    public RunDetailSample this[int index]
    {
        get
        {
            if ((uint)index >= (uint)Count)
                throw new ArgumentOutOfRangeException(nameof(index));
            var (chunk, at) = Math.DivRem(index, ChunkLength);
            return _chunks[chunk][at];
        }
    }

    /// <summary>The side file's path for a run file's path.</summary>
    public static string PathFor(string runFilePath) => Path.ChangeExtension(runFilePath, Extension);

    public void Add(RunDetailSample sample)
    {
        var (chunk, at) = Math.DivRem(Count, ChunkLength);
        if (chunk == _chunks.Count)
            _chunks.Add(new RunDetailSample[ChunkLength]);
        _chunks[chunk][at] = sample;
        Count++;
    }

    /// <summary>Marks the latest sample as where a new interval begins: the last of the one before and the first of the new one.</summary>
    public void StartLap()
    {
        var at = Count - 1;
        if (at > 0 && (_lapStarts.Count == 0 || _lapStarts[^1] != at))
            _lapStarts.Add(at);
    }

    /// <summary>The length of the side file in bytes.</summary>
    public int BinaryLength => HeaderLength + SampleLength * Count + LapLength * _lapStarts.Count + 2 + _routeNameBytes.Length;

    /// <summary>Writes the side file's bytes into the start of a buffer of at least <see cref="BinaryLength"/> bytes.</summary>
    public void WriteBinaryData(Span<byte> span)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        span[4] = Version;
        span[5] = (byte)Sport;
        BinaryPrimitives.WriteUInt16LittleEndian(span[6..], 0);
        BinaryPrimitives.WriteInt64LittleEndian(span[8..], new DateTimeOffset(StartUtc).ToUnixTimeMilliseconds());
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], Count);
        BinaryPrimitives.WriteInt32LittleEndian(span[20..], _lapStarts.Count);
        var offset = HeaderLength;
        for (var i = 0; i < Count; i++)
        {
            var sample = this[i];
            span[offset] = sample.HeartRate;
            span[offset + 1] = sample.Cadence;
            BinaryPrimitives.WriteUInt16LittleEndian(span[(offset + 2)..], sample.Power);
            BinaryPrimitives.WriteInt16LittleEndian(span[(offset + 4)..], sample.GradeHundredths);
            BinaryPrimitives.WriteUInt16LittleEndian(span[(offset + 6)..], sample.Calories);
            offset += SampleLength;
        }
        foreach (var start in _lapStarts)
        {
            BinaryPrimitives.WriteInt32LittleEndian(span[offset..], start);
            offset += LapLength;
        }
        BinaryPrimitives.WriteUInt16LittleEndian(span[offset..], (ushort)_routeNameBytes.Length);
        _routeNameBytes.CopyTo(span[(offset + 2)..]);
    }

    // At most the longest name kept, cut at a character's start.
    private static byte[] Truncated(byte[] utf8)
    {
        if (utf8.Length <= MaximumRouteNameBytes)
            return utf8;
        var length = MaximumRouteNameBytes;
        while (length > 0 && (utf8[length] & 0xC0) == 0x80)
            length--;
        return utf8[..length];
    }

    /// <summary>The side file's bytes.</summary>
    public byte[] ToBytes()
    {
        var bytes = new byte[BinaryLength];
        WriteBinaryData(bytes);
        return bytes;
    }

    /// <summary>The details in a side file's bytes, or null with the reason in `problem`.</summary>
    public static RunDetails? TryParse(ReadOnlySpan<byte> data, out string problem)
    {
        if (data.Length < HeaderLength || BinaryPrimitives.ReadUInt32LittleEndian(data) != Magic)
        {
            problem = "it is not a run's details file";
            return null;
        }
        if (data[4] > Version)
        {
            problem = $"its format version {data[4]} is newer than this player reads";
            return null;
        }
        if (data[5] > (byte)RunSport.IndoorCycling)
        {
            problem = $"its sport {data[5]} is unknown";
            return null;
        }
        var startMilliseconds = BinaryPrimitives.ReadInt64LittleEndian(data[8..]);
        var count = BinaryPrimitives.ReadInt32LittleEndian(data[16..]);
        var laps = BinaryPrimitives.ReadInt32LittleEndian(data[20..]);
        if (startMilliseconds < 0 || startMilliseconds > DateTimeOffset.MaxValue.ToUnixTimeMilliseconds())
        {
            problem = "its start time is out of range";
            return null;
        }
        if (count is < 0 or > ushort.MaxValue || laps < 0 || laps > count)
        {
            problem = $"its counts ({count} samples, {laps} laps) are out of range";
            return null;
        }
        var expected = HeaderLength + (long)SampleLength * count + (long)LapLength * laps;
        if (data.Length < expected)
        {
            problem = $"it is truncated ({data.Length} of {expected} bytes)";
            return null;
        }
        var details = new RunDetails(DateTimeOffset.FromUnixTimeMilliseconds(startMilliseconds).UtcDateTime, (RunSport)data[5]);
        var offset = HeaderLength;
        for (var i = 0; i < count; i++)
        {
            details.Add(new RunDetailSample(
                data[offset],
                data[offset + 1],
                BinaryPrimitives.ReadUInt16LittleEndian(data[(offset + 2)..]),
                BinaryPrimitives.ReadInt16LittleEndian(data[(offset + 4)..]),
                BinaryPrimitives.ReadUInt16LittleEndian(data[(offset + 6)..])));
            offset += SampleLength;
        }
        var previous = 0;
        for (var i = 0; i < laps; i++)
        {
            var start = BinaryPrimitives.ReadInt32LittleEndian(data[offset..]);
            offset += LapLength;
            if (start <= previous || start >= count)
            {
                problem = $"its lap {i + 1} starts at sample {start}, out of order";
                return null;
            }
            details._lapStarts.Add(start);
            previous = start;
        }
        if (data.Length >= offset + 2)
        {
            var nameLength = BinaryPrimitives.ReadUInt16LittleEndian(data[offset..]);
            if (nameLength > MaximumRouteNameBytes || data.Length < offset + 2 + nameLength)
            {
                problem = $"its route name ({nameLength} bytes) is too long or cut short";
                return null;
            }
            if (nameLength > 0)
                details.RouteName = System.Text.Encoding.UTF8.GetString(data.Slice(offset + 2, nameLength));
        }
        problem = "";
        return details;
    }
}
