using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Trailcast.Platform.Files;

/// <summary>
/// The few POSIX calls .NET's file API does not offer: an open with the flags given as they are
/// (no-follow, non-blocking), a look at what an open descriptor is, and an advisory lock. Linux
/// values; any thread.
/// </summary>
public static partial class UnixFile
{
    public const int ReadOnly = 0x0;
    public const int ReadWrite = 0x2;
    public const int Create = 0x40;
    public const int NonBlocking = 0x800;
    public const int NoFollow = 0x20000;
    public const int CloseOnExec = 0x80000;

    public const int ErrorNoEntry = 2;
    public const int ErrorLoop = 40;
    public const int ErrorWouldBlock = 11;
    public const int ErrorAccess = 13;
    public const int ErrorPermission = 1;
    public const int ErrorReadOnlyFileSystem = 30;

    private const int LockExclusive = 2;
    private const int LockNonBlocking = 4;
    private const int EmptyPath = 0x1000;
    private const uint WantType = 0x1;
    private const int ModeOffset = 28;
    private const int TypeMask = 0xF000;
    private const int RegularType = 0x8000;

    /// <summary>open(2) with the given flags and mode; the handle, or null with errno in `error`.</summary>
    public static SafeFileHandle? Open(string path, int flags, int mode, out int error)
    {
        var fd = OpenRaw(path, flags, mode);
        if (fd < 0)
        {
            error = Marshal.GetLastPInvokeError();
            return null;
        }
        error = 0;
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>Whether the open descriptor is a regular file (not a FIFO, device, socket or folder).</summary>
    public static unsafe bool IsRegular(SafeFileHandle handle)
    {
        // statx's layout is the same on every architecture, unlike struct stat's.
        var buffer = stackalloc byte[256];
        var added = false;
        try
        {
            handle.DangerousAddRef(ref added);
            if (Statx((int)handle.DangerousGetHandle(), "", EmptyPath, WantType, buffer) != 0)
                return false;
        }
        finally
        {
            if (added)
                handle.DangerousRelease();
        }
        var mode = *(ushort*)(buffer + ModeOffset);
        return (mode & TypeMask) == RegularType;
    }

    /// <summary>Takes an exclusive flock without waiting (the lock .NET takes for an exclusive open); 0, or errno.</summary>
    public static int TryLockExclusive(SafeFileHandle handle) =>
        Flock(handle, LockExclusive | LockNonBlocking) == 0 ? 0 : Marshal.GetLastPInvokeError();

    /// <summary>The system's text for an errno.</summary>
    public static string Describe(int error) => Marshal.GetPInvokeErrorMessage(error);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenRaw(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static partial int Flock(SafeFileHandle fd, int operation);

    [LibraryImport("libc", EntryPoint = "statx", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static unsafe partial int Statx(int dirfd, string path, int flags, uint mask, byte* buffer);
}
