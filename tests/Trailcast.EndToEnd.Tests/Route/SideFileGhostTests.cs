using System.Diagnostics;
using Trailcast.TestSupport;

namespace Trailcast.EndToEnd.Tests.Route;

/// <summary>
/// The player as a process, with an earlier run named by the host that is no run file: a FIFO,
/// a device, a sparse file. Its first reports come in time, it holds no more memory than a plain
/// run, Complete ends it with its run file, and the log says once why there is no earlier run.
/// </summary>
public sealed class SideFileGhostTests : IDisposable
{
    private static readonly TimeSpan Timeout = PlayerOnHostLink.Timeout;

    // Far above a player's own need and far below the gigabytes a device read whole would take.
    private const long MemoryBoundKilobytes = 1_500_000;

    private readonly string _folder = Directory.CreateTempSubdirectory("trailcast-side-ghost-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Ghost(string kind)
    {
        switch (kind)
        {
            case "fifo":
                var fifo = Path.Combine(_folder, "ghost.fifo");
                using (var mkfifo = Process.Start("mkfifo", fifo))
                    mkfifo.WaitForExit();
                return fifo;
            case "sparse":
                var sparse = Path.Combine(_folder, "ghost.bin");
                using (var file = File.Create(sparse))
                    file.SetLength(6L << 30);
                return sparse;
            default:
                return kind;
        }
    }

    [Theory]
    [InlineData("fifo", "is not a regular file")]
    [InlineData("/dev/zero", "is not a regular file")]
    [InlineData("sparse", "holds more than")]
    public void A_ghost_that_is_no_run_file_neither_holds_the_first_frame_nor_the_memory(string kind, string reason)
    {
        using var session = new PlayerOnHostLink(null, "--extra", "ghost_run_path=" + Ghost(kind));
        var receiver = session.ReceiverName;
        session.Host.WaitForCall("startWorkout", Timeout);
        session.Host.WaitForCalls("setFrameTimeAndDistance", 10, Timeout);
        var peak = session.Player.PeakResidentKilobytes();

        session.Host.SendMessage(receiver, "OnWorkoutStateChange", "3");
        session.Host.WaitForCall("onTrailcastUnloading", Timeout);

        Assert.Equal(0, session.Player.WaitForExit(Timeout));
        Assert.InRange(peak, 1, MemoryBoundKilobytes);
        Assert.Single(session.Player.Lines, line => line.Contains("[GhostPacer] No run to race: ", StringComparison.Ordinal) && line.Contains(reason, StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(session.DataFolder, "run.bin")));
    }
}
