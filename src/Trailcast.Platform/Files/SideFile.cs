namespace Trailcast.Platform.Files;

/// <summary>
/// Reads a file that outside input names (a host's launch extra, a description): only a regular
/// file, and never more than a bound of bytes actually read, whatever length the file claims (a
/// device or a /proc file claims 0). The open does not wait: a FIFO is refused, not waited on. It
/// still touches the disk, so callers on the main thread run it on a worker. Any thread.
/// </summary>
public static class SideFile
{
    /// <summary>The file's bytes, or null with the reason in `problem` (missing, not a regular file, larger than `maxBytes`, unreadable).</summary>
    public static byte[]? Read(string path, int maxBytes, out string problem)
    {
        using var handle = UnixFile.Open(path, UnixFile.ReadOnly | UnixFile.NonBlocking | UnixFile.CloseOnExec, 0, out var error);
        if (handle is null)
        {
            problem = error == UnixFile.ErrorNoEntry ? "there is no file at '" + path + "'" : "'" + path + "' cannot be read: " + UnixFile.Describe(error);
            return null;
        }
        if (!UnixFile.IsRegular(handle))
        {
            problem = "'" + path + "' is not a regular file";
            return null;
        }
        try
        {
            return ReadBounded(handle, path, maxBytes, out problem);
        }
        catch (IOException exception)
        {
            problem = "'" + path + "' cannot be read: " + exception.Message;
            return null;
        }
    }

    // Reads until the end or one byte past the bound, growing the buffer only as the bytes come.
    private static byte[]? ReadBounded(Microsoft.Win32.SafeHandles.SafeFileHandle handle, string path, int maxBytes, out string problem)
    {
        var buffer = new byte[Math.Min(maxBytes + 1, 64 * 1024)];
        var total = 0;
        while (true)
        {
            if (total == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                {
                    problem = $"'{path}' holds more than {maxBytes} bytes";
                    return null;
                }
                Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, 2L * buffer.Length));
            }
            var read = RandomAccess.Read(handle, buffer.AsSpan(total), total);
            if (read == 0)
                break;
            total += read;
        }
        problem = "";
        return total == buffer.Length ? buffer : buffer[..total];
    }
}
