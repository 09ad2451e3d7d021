namespace Trailcast.App;

/// <summary>
/// The player's data folder, claimed for one player at a time: it must be a folder that can be
/// written, and a lock file in it is held open with an exclusive lock (an OS lock, which goes with
/// the process however it ends) for as long as the player runs. A folder that cannot serve throws
/// <see cref="UsageException"/> with the reason.
/// </summary>
public sealed class DataFolder : IDisposable
{
    /// <summary>The lock file's name in the folder.</summary>
    public const string LockName = "player.lock";

    private readonly FileStream _lock;

    private DataFolder(FileStream held) => _lock = held;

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

    private static FileStream TakeLock(string folder)
    {
        var lockPath = Path.Combine(folder, LockName);
        try
        {
            // FileShare.None takes an exclusive advisory lock on the open file; a second player's open fails.
            return new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (UnauthorizedAccessException exception)
        {
            throw new UsageException($"the data folder {folder} cannot be written: {exception.Message}");
        }
        catch (IOException) when (File.Exists(lockPath))
        {
            throw new UsageException($"another player is using the data folder {folder} (it holds {lockPath}); give this one its own --data-dir.");
        }
        catch (IOException exception)
        {
            throw new UsageException($"the data folder {folder} cannot be written: {exception.Message}");
        }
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
