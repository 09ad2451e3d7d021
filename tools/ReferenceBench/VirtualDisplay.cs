using System.Diagnostics;

namespace Trailcast.Tools.ReferenceBench;

/// <summary>
/// An X server of the bench's own (Xvfb, 1920 x 1080, 24 bits), so that the drawing work it does for
/// each player is measured as well: its CPU is part of what a player costs.
/// </summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    public VirtualDisplay(int width, int height)
    {
        var number = 90;
        while (File.Exists($"/tmp/.X{number}-lock") || File.Exists($"/tmp/.X11-unix/X{number}"))
            number++;
        Name = ":" + number;
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var argument in new[] { Name, "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
            info.ArgumentList.Add(argument);
        _server = Process.Start(info) ?? throw new BenchException("Xvfb could not be started (apt-get install xvfb)");
        _server.BeginErrorReadLine();
        _server.BeginOutputReadLine();
        var waited = Stopwatch.StartNew();
        while (!File.Exists($"/tmp/.X11-unix/X{number}"))
        {
            if (_server.HasExited || waited.Elapsed > TimeSpan.FromSeconds(10))
                throw new BenchException($"Xvfb did not start on {Name}");
            Thread.Sleep(50);
        }
    }

    /// <summary>The display to give the players, e.g. ":90".</summary>
    public string Name { get; }

    public int ServerPid => _server.Id;

    public void Dispose()
    {
        if (!_server.HasExited)
            _server.Kill();
        _server.WaitForExit();
        _server.Dispose();
    }
}
