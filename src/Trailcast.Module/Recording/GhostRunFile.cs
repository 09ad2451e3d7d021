using System.Buffers.Binary;
using Trailcast.Platform.Files;

namespace Ostrel;

/// <summary>
/// Reads a run file kept from an earlier workout, to race against it. Unlike loading a
/// <see cref="GhostRecording"/> directly, which keeps whatever it could read, this answers a file
/// that is missing, truncated or not a run file with the reason and no recording at all: half a
/// run would be a pacer that stops for no reason. The path comes from outside: only a regular file
/// is read, and never more than a run file can be (<see cref="SideFile"/>); it touches the disk, so
/// the pacer reads it on a worker.
/// </summary>
public static class GhostRunFile
{
    /// <summary>The largest run file there can be: the header and 65535 samples of 3 bytes.</summary>
    public const int MaximumLength = 16 + 3 * ushort.MaxValue;

    /// <summary>The recording in the file at `path`, or null with the reason in `problem`.</summary>
    public static GhostRecording? TryRead(string? path, out string problem)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            problem = "no path is given";
            return null;
        }
        var bytes = SideFile.Read(path, MaximumLength, out problem);
        if (bytes is null)
            return null;
        problem = Check(bytes);
        return problem.Length == 0 ? new GhostRecording(bytes) : null;
    }

    /// <summary>Why the bytes are not a complete run file; empty when they are one.</summary>
    public static string Check(ReadOnlySpan<byte> data)
    {
        if (data.Length < 16)
            return $"it ends inside the header ({data.Length} of 16 bytes)";
        if (BinaryPrimitives.ReadUInt32LittleEndian(data) != 0x0D0E0A0D)
            return "it is not a run file (wrong magic number)";
        if (data[4] > GhostRecording.version)
            return $"its format version {data[4]} is newer than this player reads";
        if (data[5] != GhostRecording.ID_RUNDATA)
            return $"its first chunk ({data[5]}) is not run data";
        var count = BinaryPrimitives.ReadUInt16LittleEndian(data[9..]);
        if (count == 0)
            return "it holds no samples";
        if (BinaryPrimitives.ReadUInt16LittleEndian(data[14..]) == 0)
            return "its sample interval is 0";
        var expected = 16 + 3 * count;
        if (data.Length < expected)
            return $"it is truncated ({data.Length} of {expected} bytes for {count} samples)";
        return "";
    }
}
