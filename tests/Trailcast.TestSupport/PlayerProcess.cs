using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Trailcast.TestSupport;

/// <summary>
/// The built player run as a child process, for end-to-end tests: its log lines are collected (it
/// runs verbose, so every line reaches the terminal),
/// and waits are bounded by a timeout. Disposing kills a player that is still running.
/// </summary>
public sealed class PlayerProcess : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];
    private readonly TaskCompletionSource _exited = new(TaskCreationOptions.RunContinuationsAsynchronously);

    private PlayerProcess(Process process)
    {
        _process = process;
        process.OutputDataReceived += (_, e) => Collect(e.Data);
        process.ErrorDataReceived += (_, e) => Collect(e.Data);
        process.Exited += (_, _) => _exited.TrySetResult();
    }

    /// <summary>The player's executable, next to the configuration the tests were built in.</summary>
    public static string ExecutablePath
    {
        get
        {
            var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}") ? "Release" : "Debug";
            return Path.Combine(RepositoryRoot, "src", "Trailcast.App", "bin", configuration, "net10.0", "trailcast");
        }
    }

    /// <summary>The folder that holds the solution.</summary>
    public static string RepositoryRoot
    {
        get
        {
            for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
                if (File.Exists(Path.Combine(folder.FullName, "Trailcast.sln")))
                    return folder.FullName;
            throw new DirectoryNotFoundException("The repository root (Trailcast.sln) was not found above the test folder.");
        }
    }

    /// <summary>Starts the player with these arguments.</summary>
    public static PlayerProcess Start(params string[] arguments) => Launch(ExecutablePath, arguments);

    /// <summary>Starts the player with these arguments only, not verbose: the terminal shows what a person sees.</summary>
    public static PlayerProcess StartAsTyped(params string[] arguments) => Launch(ExecutablePath, arguments, verbose: false);

    /// <summary>Starts the player with a window: on the current display, or on a virtual screen when there is none.</summary>
    public static PlayerProcess StartInWindow(params string[] arguments) =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? Launch("xvfb-run", ["-a", "-s", "-screen 0 1920x1080x24", ExecutablePath, .. arguments])
            : Launch(ExecutablePath, arguments);

    /// <summary>Starts the player with a window on a given X display (a virtual screen the test drives); "" for none at all.</summary>
    public static PlayerProcess StartOnDisplay(string display, params string[] arguments) =>
        Launch(ExecutablePath, arguments, display);

    private static PlayerProcess Launch(string program, string[] arguments, string? display = null, bool verbose = true)
    {
        // Through env, which puts Ctrl-C and SIGQUIT back to their default before it runs the
        // player: a test run started as a background job of a script inherits both ignored, and
        // the player would then never hear the Ctrl-C that the tests send it.
        var info = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (display == "")
            info.Environment.Remove("DISPLAY");
        else if (display is not null)
            info.Environment["DISPLAY"] = display;
        info.ArgumentList.Add("--default-signal=INT,QUIT");
        info.ArgumentList.Add(program);
        foreach (var argument in arguments)
            info.ArgumentList.Add(argument);
        // Every log line on the terminal too, where the tests read them; the commands beside the
        // player (route, export, history) print to the terminal only and take no such option.
        if (verbose && !(arguments.Length > 0 && arguments[0] is "route" or "export" or "history"))
            info.ArgumentList.Add("--verbose");
        var process = new Process { StartInfo = info, EnableRaisingEvents = true };
        var player = new PlayerProcess(process);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return player;
    }

    /// <summary>Every line the player printed so far (standard output and error).</summary>
    public IReadOnlyList<string> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>The most memory the running player has held so far, in kB (the kernel's high-water mark of its resident set).</summary>
    public long PeakResidentKilobytes()
    {
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
        {
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal))
                return long.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), System.Globalization.CultureInfo.InvariantCulture);
        }
        throw new InvalidOperationException("The player's status has no VmHWM line.");
    }

    /// <summary>Sends the player a signal (15 is SIGTERM, 2 SIGINT), as a service manager or a terminal would.</summary>
    public void Signal(int signal)
    {
        if (kill(_process.Id, signal) != 0)
            throw new InvalidOperationException($"kill({_process.Id}, {signal}) failed with error {Marshal.GetLastPInvokeError()}.");
    }

    [DllImport("libc", SetLastError = true)]
    private static extern int kill(int pid, int signal);

    /// <summary>
    /// Runs a wait for something the player should do (a host call, a line); when it times out, the
    /// failure tells whether the player still runs and what it printed, which says where it stood.
    /// </summary>
    public T Awaiting<T>(Func<T> wait)
    {
        try
        {
            return wait();
        }
        catch (TimeoutException exception)
        {
            var state = _process.HasExited ? $"exited with {_process.ExitCode}" : "is still running";
            throw new TimeoutException($"{exception.Message} The player {state}; its output:\n{string.Join('\n', Lines)}", exception);
        }
    }

    /// <summary>Waits for the player to exit and returns its exit code; throws when it runs past the timeout.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        var deadline = new LoadScaledDeadline(timeout);
        while (!_exited.Task.Wait(TimeSpan.FromMilliseconds(500)))
        {
            if (deadline.HasPassed)
                throw new TimeoutException($"The player did not exit within {deadline.Limit.TotalSeconds:0.#} s. Its output:\n{string.Join('\n', Lines)}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Waits until a printed line contains a text; true when it appeared within the timeout.</summary>
    public bool WaitForLine(string text, TimeSpan timeout)
    {
        var deadline = new LoadScaledDeadline(timeout);
        lock (_lines)
            return deadline.WaitOn(_lines, () => _lines.Exists(line => line.Contains(text, StringComparison.Ordinal)));
    }

    /// <summary>
    /// Waits until the latest printed line about a topic (such as "[Overlay] ") contains a text: the
    /// state a component last reported, whether it reached it before the wait or during it. Throws,
    /// with the player's output, when it does not within the timeout.
    /// </summary>
    public void WaitForLatest(string topic, string text, TimeSpan timeout)
    {
        var deadline = new LoadScaledDeadline(timeout);
        bool Reached()
        {
            var latest = _lines.FindLast(line => line.Contains(topic, StringComparison.Ordinal));
            return latest is not null && latest.Contains(text, StringComparison.Ordinal);
        }
        lock (_lines)
        {
            if (deadline.WaitOn(_lines, Reached))
                return;
        }
        throw new TimeoutException($"The latest \"{topic}\" line did not read \"{text}\" within {deadline.Limit.TotalSeconds:0.#} s. Its output:\n{string.Join('\n', Lines)}");
    }

    private void Collect(string? line)
    {
        if (line is null)
            return;
        lock (_lines)
        {
            _lines.Add(line);
            Monitor.PulseAll(_lines);
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
        }
        _process.Dispose();
    }
}
