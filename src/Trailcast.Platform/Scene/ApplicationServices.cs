using System.Net.NetworkInformation;

namespace Trailcast.Platform.Scene;

/// <summary>How the device reaches the network.</summary>
public enum NetworkReachability
{
    NotReachable,
    ReachableViaCarrierDataNetwork,
    ReachableViaLocalAreaNetwork,
}

/// <summary>Screen sleep time-outs besides a number of seconds.</summary>
public static class SleepTimeout
{
    /// <summary>The screen never dims while the setting holds.</summary>
    public const int NeverSleep = -1;

    /// <summary>The desktop's own setting.</summary>
    public const int SystemSetting = -2;
}

/// <summary>
/// Application services for components: quitting, frame rate, screen sleep, the persistent data
/// folder, whole-file access and network reachability. Main thread, except where noted.
/// </summary>
public sealed class ApplicationServices
{
    private volatile bool _quitRequested;
    private NetworkReachability? _simulatedReachability;
    private long _reachabilityCheckedAt;
    private bool _reachabilityChecked;
    private bool _lastInterfaceUp;

    internal ApplicationServices(string persistentDataPath) => PersistentDataPath = persistentDataPath;

    /// <summary>Folder for files that outlive the run (no trailing separator).</summary>
    public string PersistentDataPath { get; }

    /// <summary>Frames per second the loop aims for; -1 leaves it to the platform.</summary>
    public int TargetFrameRate { get; set; } = -1;

    /// <summary>Seconds before the screen dims, or one of the <see cref="SleepTimeout"/> values.</summary>
    public int SleepTimeout { get; set; } = Scene.SleepTimeout.SystemSetting;

    /// <summary>True once a quit was asked for; the engine tears the scene down at the end of the frame.</summary>
    public bool IsQuitting => _quitRequested;

    /// <summary>Asks the application to quit. Safe from any thread.</summary>
    public void Quit() => _quitRequested = true;

    /// <summary>Reads a whole file.</summary>
    public byte[] ReadAllBytes(string path) => File.ReadAllBytes(path);

    /// <summary>Reads a whole UTF-8 text file.</summary>
    public string ReadAllText(string path) => File.ReadAllText(path);

    /// <summary>
    /// Creates the new file that <see cref="WriteAllBytes"/> writes into, exclusively: it fails when
    /// anything, a link included, is at the path. Replaceable, so that a disk that fails in a way of
    /// its own (full, gone) can stand in for the real one under the real write path.
    /// </summary>
    public Func<string, FileStream> CreateNewFile { get; set; } =
        static path => new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    /// <summary>
    /// Writes a whole file, creating its folder when needed; the old content is replaced only once
    /// the new one is complete. The bytes go to a new file of a name of its own, created exclusively
    /// (never through a link someone may have planted at a predictable name), which then takes the
    /// path's place by a rename (which replaces a link there rather than writing through it).
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the file
    /// cannot be written; the temporary file is then gone.
    /// </summary>
    public void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        var temporary = Path.Combine(folder ?? "", "." + Path.GetFileName(path) + "." + Guid.NewGuid().ToString("N") + ".partial");
        try
        {
            using (var stream = CreateNewFile(temporary))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, path, overwrite: true);
        }
        catch
        {
            try
            {
                File.Delete(temporary);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
            {
            }
            throw;
        }
    }

    public bool FileExists(string path) => File.Exists(path);

    /// <summary>Whether anything is at the path: a file, a folder or a link (a dangling one included).</summary>
    public bool PathExists(string path) => Path.Exists(path) || new FileInfo(path).LinkTarget is not null;

    /// <summary>When a file was last written, UTC.</summary>
    public DateTime LastWriteTimeUtc(string path) => File.GetLastWriteTimeUtc(path);

    /// <summary>Moves a file to a new path; fails rather than replace anything already there.</summary>
    public void MoveFile(string from, string to) => File.Move(from, to, overwrite: false);

    /// <summary>Deletes a file; a file that does not exist is not an error.</summary>
    public void DeleteFile(string path) => File.Delete(path);

    /// <summary>
    /// Whether the network can be reached: a simulated state when one is set (for trying the
    /// interface without pulling a cable), else whether any non-loopback interface is up.
    /// </summary>
    public NetworkReachability InternetReachability =>
        _simulatedReachability ?? (InterfaceUp() ? NetworkReachability.ReachableViaLocalAreaNetwork : NetworkReachability.NotReachable);

    /// <summary>Overrides the reported reachability; null returns to the real state.</summary>
    public void SimulateReachability(NetworkReachability? reachability) => _simulatedReachability = reachability;

    // Watchers poll this every frame; the interface list is asked at most once a second.
    private bool InterfaceUp()
    {
        var now = Environment.TickCount64;
        if (!_reachabilityChecked || now - _reachabilityCheckedAt >= 1000)
        {
            _lastInterfaceUp = HasUsableInterface();
            _reachabilityCheckedAt = now;
            _reachabilityChecked = true;
        }
        return _lastInterfaceUp;
    }

    private static bool HasUsableInterface()
    {
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
                if (nic.OperationalStatus == OperationalStatus.Up && nic.NetworkInterfaceType != NetworkInterfaceType.Loopback)
                    return true;
        }
        catch (NetworkInformationException)
        {
        }
        return false;
    }
}
