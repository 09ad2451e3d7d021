using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Trailcast.App;

/// <summary>
/// Opens and locks the data folder's lock file without following links: the file is created new,
/// or an existing regular file is opened, never what a link in its place points to (a planted link
/// would otherwise have the player create or lock a file of the link's choosing, with the player's
/// rights). The lock is an exclusive, non-blocking flock, which goes with the process however it
/// ends, the same lock .NET takes for an exclusive open, so the two kinds of open exclude each other.
/// </summary>
internal static partial class LockFile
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

    private const int O_RDWR = 0x2;
    private const int O_CREAT = 0x40;
    private const int O_NONBLOCK = 0x800;
    private const int O_NOFOLLOW = 0x20000;
    private const int O_CLOEXEC = 0x80000;
    private const int LOCK_EX = 2;
    private const int LOCK_NB = 4;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 0x1;
    private const int StatxModeOffset = 28;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int ELOOP = 40;
    private const int EWOULDBLOCK = 11;
    private const int EACCES = 13;
    private const int EPERM = 1;
    private const int EROFS = 30;

    /// <summary>Opens `path` (made when missing) and locks it; the open handle, or null with the refusal and the system's text.</summary>
    public static SafeFileHandle? Take(string path, out Refusal refusal, out string reason)
    {
        // Non-blocking, so that a FIFO planted in its place cannot hold the open; it is refused below.
        var fd = Open(path, O_RDWR | O_CREAT | O_NOFOLLOW | O_NONBLOCK | O_CLOEXEC, 0b110_100_100);
        if (fd < 0)
        {
            var error = Marshal.GetLastPInvokeError();
            refusal = error switch
            {
                ELOOP => Refusal.NotRegular,
                EACCES or EPERM or EROFS => Refusal.Denied,
                _ => Refusal.Failed,
            };
            reason = error == ELOOP ? "it is a link" : Marshal.GetPInvokeErrorMessage(error);
            return null;
        }
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        if (!IsRegularFile(handle))
        {
            handle.Dispose();
            refusal = Refusal.NotRegular;
            reason = "it is not a regular file";
            return null;
        }
        if (Flock(handle, LOCK_EX | LOCK_NB) != 0)
        {
            var error = Marshal.GetLastPInvokeError();
            handle.Dispose();
            refusal = error == EWOULDBLOCK ? Refusal.Held : Refusal.Failed;
            reason = Marshal.GetPInvokeErrorMessage(error);
            return null;
        }
        refusal = Refusal.None;
        reason = "";
        return handle;
    }

    // statx's layout is the same on every architecture, unlike struct stat's.
    private static unsafe bool IsRegularFile(SafeFileHandle handle)
    {
        var buffer = stackalloc byte[256];
        if (Statx((int)handle.DangerousGetHandle(), "", AT_EMPTY_PATH, STATX_TYPE, buffer) != 0)
            return false;
        var mode = *(ushort*)(buffer + StatxModeOffset);
        return (mode & S_IFMT) == S_IFREG;
    }

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int Open(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
