using Microsoft.Win32.SafeHandles;

namespace Trailcast.App;

/// <summary>
/// The player's data folder, claimed for one player at a time: it must be a folder that can be
/// written, and a lock file in it is held open with an exclusive lock (an OS lock, which goes with
/// the process however it ends) for as long as the player runs. The lock file is never reached
/// through a link (see <see cref="LockFile"/>). A folder that cannot serve throws
/// <see cref="UsageException"/> with the reason.
/// </summary>
public sealed class DataFolder : IDisposable
{
    /// <summary>The lock file's name in the folder.</summary>
    public const string LockName = "player.lock";

    private readonly SafeFileHandle _lock;

    private DataFolder(SafeFileHandle held) => _lock = held;

    /// <summary>Makes the folder when missing, checks that files can be written there and takes the lock.</summary>
    public static DataFolder Claim(string path)
    {
        if (File.Exists(path))
            throw new UsageException($"the data folder {path} is a file; --data-dir needs a folder.");
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"the data folder {path} cannot be made: {exception.Message}");
        }
        var held = TakeLock(path);
        try
        {
            ProbeWrite(path);
        }
        catch
        {
            held.Dispose();
            throw;
        }
        return new DataFolder(held);
    }

    public void Dispose() => _lock.Dispose();

    private static SafeFileHandle TakeLock(string folder)
    {
        var lockPath = Path.Combine(folder, LockName);
        var held = LockFile.Take(lockPath, out var refusal, out var reason);
        return held ?? throw refusal switch
        {
            LockFile.Refusal.Held => new UsageException($"another player is using the data folder {folder} (it holds {lockPath}); give this one its own --data-dir."),
            LockFile.Refusal.NotRegular => new UsageException($"the data folder {folder} holds a {LockName} that is not a regular file ({reason}); remove it."),
            _ => new UsageException($"the data folder {folder} cannot be written: {reason}"),
        };
    }

    // The run file is written as a new file beside its final name; a folder that refuses one is no use.
    private static void ProbeWrite(string folder)
    {
        var probe = Path.Combine(folder, "." + Guid.NewGuid().ToString("N") + ".probe");
        try
        {
            new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None).Dispose();
            File.Delete(probe);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new UsageException($"the data folder {folder} cannot be written: {exception.Message}");
        }
    }
}
