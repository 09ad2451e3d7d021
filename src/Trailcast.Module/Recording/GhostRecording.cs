using System.Buffers.Binary;
using Trailcast.Platform.Files;
using Trailcast.Platform.Logging;

namespace Ostrel;

/// <summary>
/// A run as a fixed-rate series of samples (time, distance, speed) and its binary run file:
/// a 16-byte little-endian header, then 3 bytes a sample (a 16-bit distance code and an 8-bit speed
/// code, scaled to the run's maxima). The samples are kept as columns of floats
/// (<see cref="GhostSampleColumns"/>): the run file needs every one, as recorded. Main thread only.
/// </summary>
public sealed class GhostRecording
{
    /// <summary>The format version written.</summary>
    public const byte version = 2;

    /// <summary>The chunk identifier of the run data.</summary>
    public const byte ID_RUNDATA = 0;

    private const uint Magic = 0x0D0E0A0D;
    private const int HeaderLength = 16;
    private const int SampleLength = 3;

    private readonly GhostSampleColumns _samples;
    private float _timeInterval;
    private float _totalTime;
    private long? _outOfRangeReportedAt;

    // Every recording: its samples' times follow its interval, which a loaded file sets.
    private GhostRecording() => _samples = new GhostSampleColumns(() => _timeInterval);

    /// <summary>A new recording to record into, with one sample (0, 0, 0).</summary>
    public GhostRecording(float timeInterval) : this()
    {
        _timeInterval = timeInterval;
        _samples.Add(0, 0);
    }

    /// <summary>
    /// Loads a run file. A file that cannot be read (missing, not a regular file, larger than a run
    /// file can be, no permission, or a path that is empty or no path at all) is logged and leaves the recording empty, as does one that is not
    /// a run file.
    /// </summary>
    public GhostRecording(string? filename) : this()
    {
        var problem = "no path is given";
        var bytes = string.IsNullOrEmpty(filename) ? null : SideFile.Read(filename, GhostRunFile.MaximumLength, out problem);
        if (bytes is null)
        {
            Log.Warning("[GhostRecording] The run file '" + filename + "' cannot be read: " + problem + ".");
            return;
        }
        Load(bytes);
    }

    /// <summary>Loads a run file's bytes. Data that is not a run file, or ends early, keeps what was read before.</summary>
    public GhostRecording(byte[] recording) : this() => Load(recording);

    /// <summary>Where the out-of-range line goes; standard output when not set.</summary>
    internal TextWriter? Report { get; init; }

    /// <summary>Seconds recorded so far.</summary>
    public float TotalTime => _totalTime;

    /// <summary>Seconds between samples.</summary>
    public float TimeInterval => _timeInterval;

    /// <summary>The samples on the time grid, in time order.</summary>
    public IReadOnlyList<GhostSample> Samples => _samples;

    /// <summary>
    /// Adds the time that passed since the last call and the current distance (m) and speed (km/h):
    /// every grid time passed since the last sample gets a sample interpolated between that sample and
    /// this point. Out-of-range values (NaN and infinities too) are dropped with a line on standard
    /// output, at most one a second; a distance that went backwards adds no sample.
    /// </summary>
    public void Record(float passedTime, float distance, float speed)
    {
        if (distance > 65535 || speed > 255 || distance < 0 || speed < 0 || !float.IsFinite(distance) || !float.IsFinite(speed))
        {
            // A run past 65.5 km drops every frame's sample; one line a second says so.
            var now = Environment.TickCount64;
            if (_outOfRangeReportedAt is not { } reportedAt || now - reportedAt >= 1000)
            {
                _outOfRangeReportedAt = now;
                (Report ?? Console.Out).WriteLine("Sample data out of range with distance " + distance + " and speed: " + speed);
            }
            return;
        }
        _totalTime += passedTime;
        var last = _samples[^1];
        var count = _samples.Count;
        if (last.distance > distance)
            return;
        var passed = (int)MathF.Floor(_totalTime / _timeInterval) - (count - 1);
        if (passed < 1)
            return;
        var span = _totalTime - _timeInterval * (count - 1);
        for (var i = 1; i <= passed; i++)
        {
            var fraction = _timeInterval * i / span;
            _samples.Add(last.distance + (distance - last.distance) * fraction, last.speed + (speed - last.speed) * fraction);
        }
    }

    /// <summary>The run file's bytes.</summary>
    public byte[] getBinaryData()
    {
        var data = new byte[BinaryLength];
        WriteBinaryData(data);
        return data;
    }

    /// <summary>The length of the run file in bytes.</summary>
    public int BinaryLength => HeaderLength + SampleLength * _samples.Count;

    /// <summary>Writes the run file's bytes into the start of a buffer of at least <see cref="BinaryLength"/> bytes.</summary>
    public void WriteBinaryData(Span<byte> span)
    {
        var count = _samples.Count;
        var maxSpeed = 0.1f;
        var maxDistance = 0f;
        for (var i = 0; i < count; i++)
        {
            var sample = _samples[i];
            maxSpeed = Math.Max(maxSpeed, sample.speed);
            maxDistance = Math.Max(maxDistance, sample.distance);
        }
        span = span[..BinaryLength];
        BinaryPrimitives.WriteUInt32LittleEndian(span, Magic);
        var chunk = new ChunkHeader(ID_RUNDATA, 11, (ushort)(SampleLength * count));
        span[4] = version;
        span[5] = chunk.ID;
        span[6] = chunk.headerSize;
        BinaryPrimitives.WriteUInt16LittleEndian(span[7..], chunk.dataBytes);
        BinaryPrimitives.WriteUInt16LittleEndian(span[9..], (ushort)count);
        span[11] = (byte)MathF.Round(maxSpeed, MidpointRounding.ToEven);
        BinaryPrimitives.WriteUInt16LittleEndian(span[12..], (ushort)MathF.Round(maxDistance, MidpointRounding.ToEven));
        BinaryPrimitives.WriteUInt16LittleEndian(span[14..], (ushort)(_timeInterval * 1000));
        var offset = HeaderLength;
        for (var i = 0; i < count; i++)
        {
            var sample = _samples[i];
            var distanceCode = maxDistance == 0 ? (ushort)0 : (ushort)(65535f / maxDistance * sample.distance);
            BinaryPrimitives.WriteUInt16LittleEndian(span[offset..], distanceCode);
            span[offset + 2] = (byte)(255f / maxSpeed * sample.speed);
            offset += SampleLength;
        }
    }

    private void Load(ReadOnlySpan<byte> data)
    {
        if (data.Length < HeaderLength || BinaryPrimitives.ReadUInt32LittleEndian(data) != Magic || data[4] >= 3 || data[5] != ID_RUNDATA)
            return;
        var count = BinaryPrimitives.ReadUInt16LittleEndian(data[9..]);
        var maxSpeed = data[11];
        var maxDistance = BinaryPrimitives.ReadUInt16LittleEndian(data[12..]);
        _timeInterval = BinaryPrimitives.ReadUInt16LittleEndian(data[14..]) / 1000f;
        if (count == 0)
            return;
        for (var i = 0; i < count; i++)
        {
            var offset = HeaderLength + SampleLength * i;
            if (offset + SampleLength > data.Length)
                return;
            var distanceCode = BinaryPrimitives.ReadUInt16LittleEndian(data[offset..]);
            _samples.Add((float)maxDistance * distanceCode / 65535f, (float)maxSpeed * data[offset + 2] / 255f);
        }
        _samples.SetLastSpeed(0);
        _totalTime = _timeInterval * count;
    }
}
