using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Trailcast.Tools.ReferenceBench;

/// <summary>
/// An X server of the bench's own (Xvfb, 1920 x 1080, 24 bits), so that the drawing work it does for
/// each player is measured as well: its CPU is part of what a player costs.
/// </summary>
internal sealed partial class VirtualDisplay : IDisposable
{
    private const int Terminate = 15;
    private readonly Process _server;

    public VirtualDisplay(int width, int height)
    {
        var number = 90;
        while (InUse(number))
            number++;
        Name = ":" + number;
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[] { Name, "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
            info.ArgumentList.Add(argument);
        _server = Process.Start(info) ?? throw new BenchException("Xvfb could not be started (apt-get install xvfb)");
        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();
        var waited = Stopwatch.StartNew();
        // Ready once its lock names it (a socket may be left from a killed server).
        while (!LockedBy(number, _server.Id))
        {
            if (_server.HasExited || waited.Elapsed > TimeSpan.FromSeconds(10))
                throw new BenchException($"Xvfb did not start on {Name}");
            Thread.Sleep(50);
        }
        // The lock comes a moment before the server listens on its socket.
        Thread.Sleep(500);
    }

    /// <summary>The display to give the players, e.g. ":90".</summary>
    public string Name { get; }

    public int ServerPid => _server.Id;

    // Asked to terminate, the server removes its lock and socket; killed, it would leave them behind.
    public void Dispose()
    {
        if (!_server.HasExited)
        {
            Kill(_server.Id, Terminate);
            if (!_server.WaitForExit(5000))
                _server.Kill();
        }
        _server.WaitForExit();
        _server.Dispose();
    }

    // A display is in use while the server named in its lock runs; a lock left by a server that was
    // killed does not hold the number (the server removes such a lock when it starts).
    private static bool InUse(int number)
    {
        try
        {
            var owner = int.Parse(File.ReadAllText($"/tmp/.X{number}-lock").Trim(), CultureInfo.InvariantCulture);
            return Directory.Exists($"/proc/{owner}");
        }
        catch (Exception exception) when (exception is IOException or FormatException or OverflowException)
        {
            return false;
        }
    }

    private static bool LockedBy(int number, int pid)
    {
        try
        {
            return File.ReadAllText($"/tmp/.X{number}-lock").Trim() == pid.ToString(CultureInfo.InvariantCulture)
                && File.Exists($"/tmp/.X11-unix/X{number}");
        }
        catch (IOException)
        {
            return false;
        }
    }

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
