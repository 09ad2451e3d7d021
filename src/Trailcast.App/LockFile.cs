using Microsoft.Win32.SafeHandles;
using Trailcast.Platform.Files;

namespace Trailcast.App;

/// <summary>
/// Opens and locks the data folder's lock file without following links: the file is created new,
/// or an existing regular file is opened, never what a link in its place points to (a planted link
/// would otherwise have the player create or lock a file of the link's choosing, with the player's
/// rights). The lock is an exclusive, non-blocking flock, which goes with the process however it
/// ends, the same lock .NET takes for an exclusive open, so the two kinds of open exclude each other.
/// </summary>
internal static class LockFile
{
    /// <summary>Why a lock file could not be taken.</summary>
    public enum Refusal
    {
        None,
        Held,
        NotRegular,
        Denied,
        Failed,
    }

    /// <summary>Opens `path` (made when missing) and locks it; the open handle, or null with the refusal and the system's text.</summary>
    public static SafeFileHandle? Take(string path, out Refusal refusal, out string reason)
    {
        // Non-blocking, so that a FIFO planted in its place cannot hold the open; it is refused below.
        var handle = UnixFile.Open(path, UnixFile.ReadWrite | UnixFile.Create | UnixFile.NoFollow | UnixFile.NonBlocking | UnixFile.CloseOnExec,
            0b110_100_100, out var error);
        if (handle is null)
        {
            refusal = error switch
            {
                UnixFile.ErrorLoop => Refusal.NotRegular,
                UnixFile.ErrorAccess or UnixFile.ErrorPermission or UnixFile.ErrorReadOnlyFileSystem => Refusal.Denied,
                _ => Refusal.Failed,
            };
            reason = error == UnixFile.ErrorLoop ? "it is a link" : UnixFile.Describe(error);
            return null;
        }
        if (!UnixFile.IsRegular(handle))
        {
            handle.Dispose();
            refusal = Refusal.NotRegular;
            reason = "it is not a regular file";
            return null;
        }
        var locked = UnixFile.TryLockExclusive(handle);
        if (locked != 0)
        {
            handle.Dispose();
            refusal = locked == UnixFile.ErrorWouldBlock ? Refusal.Held : Refusal.Failed;
            reason = UnixFile.Describe(locked);
            return null;
        }
        refusal = Refusal.None;
        reason = "";
        return handle;
    }
}
