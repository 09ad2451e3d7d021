/*
 * Runs the player as a process of its own with one command line per test and checks the exit code
 * and the printed lines. The codes told apart are 2 for arguments or a data folder it cannot use,
 * 1 for a window that cannot be opened and 0 for help or a finished run. Each test waits for the
 * exit before it reads the lines, so the output is complete when it is judged. Two tests also
 * compare the terminal with the log file, in folders that Folder() hands out and Dispose deletes.
 */
using System.Net.Sockets;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests;

public sealed class CommandLineExitTests : IDisposable
{
    /// <summary>
    /// An upper bound for one process to end, not an expected duration.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(30);

    /// <summary>
    /// Three different causes: an option that does not exist, a file that does not exist, and a
    /// value that is no size such as 640x360.
    /// </summary>
    [Theory]
    [InlineData("--no-such-option")]
    [InlineData("--extras", "/nonexistent/extras.json")]
    [InlineData("--window", "wide")]
    public void A_command_line_it_cannot_use_exits_with_2_and_says_why(params string[] arguments)
    {
        using var player = PlayerProcess.Start(arguments);

        Assert.Equal(2, player.WaitForExit(Timeout));
        Assert.Contains(player.Lines, line => line.StartsWith("trailcast: ", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_display_a_window_is_refused_with_exit_1_and_a_clear_message()
    {
        // The quit time ends a player that did open a window, so such a run fails on its exit code
        // instead of on the timeout.
        using var player = PlayerProcess.StartOnDisplay("", "--window", "640x360", "--quit-after", "1");

        Assert.Equal(1, player.WaitForExit(Timeout));
        Assert.Contains(player.Lines, line => line.Contains("The window could not be opened: no display is set", StringComparison.Ordinal)
            && line.Contains("--headless", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first case is a marker for a temporary file, whose path is known only at run time. The
    /// /proc cases rest on the kernel's own file system, where even root can neither write a file
    /// nor make a folder.
    /// </summary>
    [Theory]
    [InlineData("file", "is a file; --data-dir needs a folder.")]
    [InlineData("/proc", "cannot be written")]
    [InlineData("/proc/trailcast", "cannot be made")]
    public void A_data_folder_it_cannot_use_exits_with_2_and_says_why(string folder, string reason)
    {
        var file = Path.GetTempFileName();
        // The file is made for each case, though only the marker case passes it on, so the cleanup
        // needs no condition.
        try
        {
            var path = folder == "file" ? file : folder;
            using var player = PlayerProcess.Start("--headless", "--data-dir", path, "--quit-after", "1");

            Assert.Equal(2, player.WaitForExit(Timeout));
            // The space behind the path ends it in the match: a message about a longer path that
            // merely begins with this one does not count.
            Assert.Contains(player.Lines, line => line.StartsWith($"trailcast: the data folder {path} ", StringComparison.Ordinal) && line.Contains(reason, StringComparison.Ordinal));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void On_a_display_that_no_server_answers_a_window_is_refused_with_exit_1_and_a_clear_message()
    {
        // Takes the first of :400 to :499 without a socket file. The slice drops the colon, so
        // :400 is looked up as X400.
        var display = Enumerable.Range(400, 100).Select(n => $":{n}").First(d => !File.Exists($"/tmp/.X11-unix/X{d[1..]}"));
        using var player = PlayerProcess.StartOnDisplay(display, "--window", "640x360", "--quit-after", "1");

        Assert.Equal(1, player.WaitForExit(Timeout));
        Assert.Contains(player.Lines, line => line.Contains($"The window could not be opened: no X server answers on the display {display}", StringComparison.Ordinal)
            && line.Contains("--headless", StringComparison.Ordinal));
    }

    [Fact]
    public void On_a_display_whose_socket_answers_but_no_X_server_speaks_a_window_is_refused_with_exit_1_not_a_crash()
    {
        // Passes the socket check, then fails in the window system: the native library would go on
        // into OpenGL without a context and crash on the main thread.
        using var listener = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
        // The bind comes before the player starts because it decides the display number that the
        // player is given.
        var number = BindUnusedDisplaySocket(listener);
        listener.Listen(16);
        // Each connection is accepted and closed at once, so the player's connect succeeds but no
        // X reply ever follows.
        var hangUp = new Thread(() =>
        {
            // The loop ends only when the listener is disposed at the end of the test and Accept
            // throws. The exception has to be caught here, since an unhandled one on a thread
            // would take down the whole test process.
            try
            {
                while (true)
                    listener.Accept().Dispose();
            }
            catch (SocketException)
            {
            }
            catch (ObjectDisposedException)
            {
            }
        }) { IsBackground = true };
        hangUp.Start();

        // Declared after the listener and therefore disposed before it, so the socket keeps
        // answering for as long as the player runs.
        using var player = PlayerProcess.StartOnDisplay($":{number}", "--window", "640x360", "--quit-after", "1");

        Assert.Equal(1, player.WaitForExit(Timeout));
        Assert.Contains(player.Lines, line => line.Contains("The window could not be opened: ", StringComparison.Ordinal)
            && line.Contains($"Failed to open display :{number}", StringComparison.Ordinal));
        Assert.DoesNotContain(player.Lines, line => line.Contains("Segmentation fault", StringComparison.Ordinal));
    }

    [Fact]
    public void Help_lists_the_options_and_exits_with_0()
    {
        using var player = PlayerProcess.Start("--help");

        Assert.Equal(0, player.WaitForExit(Timeout));
        Assert.Contains(player.Lines, line => line.Contains("--quit-after SECONDS", StringComparison.Ordinal));
    }

    [Fact]
    public void The_terminal_shows_what_a_person_wants_and_the_log_file_has_every_line()
    {
        var data = Folder();

        using var player = PlayerProcess.StartAsTyped("--headless", "--host", "none", "--data-dir", data, "--quit-after", "1");

        Assert.Equal(0, player.WaitForExit(Timeout));
        var logFile = Path.Combine(data, "logs", "trailcast.log");
        var logged = File.ReadAllLines(logFile);
        // The log file has every line, the localization lookups among them; the terminal only these.
        Assert.Contains(logged, line => line.Contains("[LanguageManager] GetLocalizedText key: ", StringComparison.Ordinal));
        // The whole list is compared, so one extra line on the terminal fails the test. Only the
        // line about the playing video is cut to its fixed beginning, because the rest of it
        // varies.
        Assert.Equal(
            [$"I [Player] Logging to {logFile}.", "I [Host] Running without a host.", "I [VideoPlayerView] Playing ", "I [Player] Workout over: 0:00, 0.00 mi; no result sent: there is no host."],
            player.Lines.Select(line => line.StartsWith("I [VideoPlayerView] Playing ", StringComparison.Ordinal) ? "I [VideoPlayerView] Playing " : line));
        Assert.All(player.Lines, line => Assert.Contains(line, logged.Select(WithoutTime)));
    }

    [Fact]
    public void Verbose_prints_every_line_and_log_chooses_the_file()
    {
        var data = Folder();
        // A second folder, outside the data folder, so that the check for a logs folder below
        // cannot be met by the chosen file.
        var logFile = Path.Combine(Folder(), "mine.log");

        using var player = PlayerProcess.StartAsTyped("--headless", "--host", "none", "--data-dir", data, "--quit-after", "1", "--verbose", "--log", logFile);

        Assert.Equal(0, player.WaitForExit(Timeout));
        Assert.Contains(player.Lines, line => line.StartsWith("I [LanguageManager] GetLocalizedText key: ", StringComparison.Ordinal));
        // With --verbose both sides must agree line by line and in order, not just overlap.
        Assert.Equal(File.ReadAllLines(logFile).Select(WithoutTime), player.Lines);
        Assert.False(Directory.Exists(Path.Combine(data, "logs")));
    }

    // Binds the abstract display socket of a number no server and no other test run holds. An
    // abstract name leaves no file behind, so only the bind itself tells that a name is taken (by the
    // same test of a second run at the same time).
    private static int BindUnusedDisplaySocket(Socket listener)
    {
        // The filter passes over displays with a socket file; names held only in the abstract
        // namespace show up at the bind.
        foreach (var number in Enumerable.Range(59000, 500).Where(n => !File.Exists($"/tmp/.X11-unix/X{n}")))
        {
            // A taken number moves on to the next one with the same socket. Any other socket error
            // leaves the method, since a further number would not cure it.
            try
            {
                // The leading zero character puts the name in Linux's abstract namespace; 59000
                // becomes /tmp/.X11-unix/X59000 behind it.
                listener.Bind(new UnixDomainSocketEndPoint($"\0/tmp/.X11-unix/X{number}"));
                return number;
            }
            catch (SocketException exception) when (exception.SocketErrorCode == SocketError.AddressAlreadyInUse)
            {
            }
        }
        throw new InvalidOperationException("Every display socket from 59000 to 59499 is taken.");
    }

    // A log file's line is the terminal's behind the time ("2027-01-04 01:37:17.013 ").
    private static string WithoutTime(string entry) => entry["yyyy-MM-dd HH:mm:ss.fff ".Length..];

    /// <summary>
    /// xUnit makes a new instance for each test, so the list holds the folders of one test only.
    /// </summary>
    private readonly List<string> _folders = [];

    private string Folder()
    {
        var folder = Directory.CreateTempSubdirectory("trailcast-exit-").FullName;
        // Noted before the caller gets it, so the folder is deleted even when an assertion fails.
        _folders.Add(folder);
        return folder;
    }

    public void Dispose()
    {
        foreach (var folder in _folders)
            Directory.Delete(folder, recursive: true);
    }
}
