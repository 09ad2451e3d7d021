using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Trailcast.TestSupport;

/// <summary>
/// An X display that tests put the player's window on and send real pointer events to with
/// xdotool: a virtual screen (Xvfb) of the test's own for its lifetime. Not the display the test
/// run shares: there another test's xdotool moves the one pointer and takes the focus, and on a
/// machine where other runs start and stop servers in the same /tmp, a shared server can lose its
/// socket to one that shuts down, after which no new window opens on it ("Failed to open
/// display"). No window manager runs, so a window is focused by hand before it is clicked. Every
/// wait is bounded.
/// </summary>
public sealed partial class VirtualScreen : IDisposable
{
    private static readonly TimeSpan CommandTimeout = TimeSpan.FromSeconds(20);

    private readonly Process? _server;

    // A server that is shutting down removes its display's lock before its socket: a server started
    // meanwhile can take the freed number and then lose its socket to the old one. Within a process,
    // servers therefore start only while none is shutting down.
    private static readonly object ServerLifecycle = new();

    private VirtualScreen(string display, Process? server)
    {
        Display = display;
        _server = server;
    }

    /// <summary>The display name (":99").</summary>
    public string Display { get; }

    /// <summary>The process id of the screen's own server; null on the current display.</summary>
    public int? ServerProcessId => _server?.Id;

    /// <summary>A new 1920 x 1080 virtual screen of the test's own.</summary>
    public static VirtualScreen Open() => OpenOwn(1920, 1080);

    /// <summary>
    /// A new virtual screen of that size, whatever the current display, for the test's lifetime. The
    /// server picks a free display number itself and tells it on its standard output: lock files
    /// that dead servers left in /tmp then take no number away. A server of another process that is
    /// shutting down gives its number up before it removes its socket, so a new server may take the
    /// number and then lose its socket: a screen counts as open once its socket is still there a
    /// moment later and answers, and otherwise a new server is started.
    /// </summary>
    public static VirtualScreen OpenOwn(int width, int height)
    {
        for (var attempt = 1; attempt <= StartAttempts; attempt++)
        {
            var screen = StartServer(width, height);
            if (screen is null)
                continue;
            Thread.Sleep(SocketSettleTime);
            if (screen.Answers())
                return screen;
            screen.Dispose();
        }
        throw new InvalidOperationException($"No virtual screen could be started (Xvfb), {StartAttempts} attempts.");
    }

    private const int StartAttempts = 5;
    private static readonly TimeSpan SocketSettleTime = TimeSpan.FromMilliseconds(300);

    private static VirtualScreen? StartServer(int width, int height)
    {
        var info = new ProcessStartInfo("Xvfb") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var argument in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" })
            info.ArgumentList.Add(argument);
        Process server;
        Task<string?> announced;
        lock (ServerLifecycle)
        {
            server = Process.Start(info)!;
            server.BeginErrorReadLine();
            announced = server.StandardOutput.ReadLineAsync();
            announced.Wait(TimeSpan.FromSeconds(10));
        }
        if (announced.IsCompletedSuccessfully && int.TryParse(announced.Result, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
            return new VirtualScreen($":{number}", server);
        new VirtualScreen("", server).Dispose();
        return null;
    }

    // The server is alive, its socket file is in place, it holds its display's abstract socket and a
    // client gets through to it.
    private bool Answers()
    {
        if (_server is null || _server.HasExited || !File.Exists("/tmp/.X11-unix/X" + Display.TrimStart(':')) || !HoldsAbstractSocket(_server))
            return false;
        try
        {
            Xdotool("getdisplaygeometry");
            return true;
        }
        catch (Exception exception) when (exception is InvalidOperationException or TimeoutException)
        {
            return false;
        }
    }

    // Clients connect to the abstract socket first. A server of another run that is going away can
    // still hold this number's abstract socket when this server starts, which then has the socket
    // file alone, and that server's last act removes the file: the number answers a moment longer,
    // then no window opens on it. So the screen counts only when its own server holds the socket.
    private bool HoldsAbstractSocket(Process server)
    {
        var name = "@/tmp/.X11-unix/X" + Display.TrimStart(':');
        try
        {
            var sockets = File.ReadLines("/proc/net/unix")
                .Select(line => line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
                .Where(fields => fields.Length >= 8 && fields[7] == name)
                .Select(fields => $"socket:[{fields[6]}]")
                .ToHashSet(StringComparer.Ordinal);
            return sockets.Count > 0 && Directory.EnumerateFileSystemEntries($"/proc/{server.Id}/fd")
                .Any(fd => new FileInfo(fd).LinkTarget is { } target && sockets.Contains(target));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Makes this screen the display of every window this process opens from now on, for the
    /// managed environment and the native one the window library reads; disposing puts the
    /// previous display back. One test class at a time: the display is the whole process's.
    /// </summary>
    public IDisposable UseForThisProcess()
    {
        var previous = Environment.GetEnvironmentVariable("DISPLAY");
        SetDisplay(Display);
        return new DisplayRestore(previous);
    }

    private static void SetDisplay(string? display)
    {
        Environment.SetEnvironmentVariable("DISPLAY", display);
        if (display is null)
            UnsetEnvironment("DISPLAY");
        else
            SetEnvironment("DISPLAY", display, 1);
    }

    private sealed class DisplayRestore(string? previous) : IDisposable
    {
        public void Dispose() => SetDisplay(previous);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnvironment(string name, string value, int overwrite);

    [LibraryImport("libc", EntryPoint = "unsetenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int UnsetEnvironment(string name);

    /// <summary>The id of the first window whose name contains a text, waiting for it to appear.</summary>
    public string FindWindow(string name) => Xdotool("search", "--sync", "--name", name).Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    /// <summary>Takes a window off the screen and puts it back, so that the window system asks it for its picture again (an expose).</summary>
    public void Uncover(string window) => Xdotool("windowunmap", "--sync", window, "windowmap", "--sync", window);

    /// <summary>Gives a window the keyboard and pointer focus (there is no window manager to do it).</summary>
    public void Focus(string window) => Xdotool("windowfocus", "--sync", window);

    /// <summary>
    /// Moves the pointer to a point of the window (window pixels) and clicks the left button, holding
    /// it a tenth of a second as a finger does.
    /// </summary>
    public void Click(string window, Vector2 at) => Xdotool(["mousemove", "--window", window, .. Point(at), "mousedown", "1", "sleep", "0.1", "mouseup", "1"]);


    /// <summary>
    /// Moves the pointer to a point of the window and clicks at once: the press and the release
    /// reach the window together, as a quick tap's do, and fall within one frame of the player.
    /// </summary>
    public void QuickClick(string window, Vector2 at) => Xdotool(["mousemove", "--window", window, .. Point(at), "click", "1"]);

    /// <summary>Presses and releases a key (an X key name: "space", "F1") at once, on the focused window.</summary>
    public void Stroke(string window, string key) => Xdotool("key", "--window", window, "--delay", "0", key);

    /// <summary>Moves the pointer to a point of the window and holds the left button down.</summary>
    public void Press(string window, Vector2 at) => Xdotool(["mousemove", "--window", window, .. Point(at), "mousedown", "1"]);

    public void Release() => Xdotool("mouseup", "1");

    /// <summary>Moves the pointer to a point of the window (a drag while the button is held).</summary>
    public void MoveTo(string window, Vector2 at) => Xdotool(["mousemove", "--window", window, .. Point(at)]);

    private static string[] Point(Vector2 at) =>
        [((int)MathF.Round(at.X)).ToString(CultureInfo.InvariantCulture), ((int)MathF.Round(at.Y)).ToString(CultureInfo.InvariantCulture)];

    private string Xdotool(params string[] arguments)
    {
        var info = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.Environment["DISPLAY"] = Display;
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        using var process = Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        var deadline = new LoadScaledDeadline(CommandTimeout);
        while (!process.WaitForExit(TimeSpan.FromMilliseconds(500)))
        {
            if (!deadline.HasPassed)
                continue;
            process.Kill();
            throw new TimeoutException($"xdotool {string.Join(' ', arguments)} did not finish within {deadline.Limit.TotalSeconds:0.#} s.");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"xdotool {string.Join(' ', arguments)} failed ({process.ExitCode}): {errors.Result}");
        return output.Result;
    }

    // Asked to terminate, the server removes its lock and socket; killed, it would leave them behind.
    public void Dispose()
    {
        if (_server is { HasExited: false })
        {
            lock (ServerLifecycle)
            {
                Kill(_server.Id, Terminate);
                if (!_server.WaitForExit(5000))
                    _server.Kill();
                _server.WaitForExit();
            }
        }
        _server?.Dispose();
    }

    private const int Terminate = 15;

    [LibraryImport("libc", EntryPoint = "kill")]
    private static partial int Kill(int pid, int signal);
}
