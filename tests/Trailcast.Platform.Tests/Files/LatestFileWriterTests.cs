/*
 * Runs a LatestFileWriter whose write delegate is the Write method here, so the bytes land in a
 * list and not on a disk. A test closes the gate to hold the writer thread inside a write, submits
 * more states, opens the gate, waits until the writer is idle and compares what was recorded. The
 * lists are shared between the test thread and the writer thread, hence the locks.
 */
using Trailcast.TestSupport;
using Trailcast.Platform.Files;

namespace Trailcast.Platform.Tests.Files;

/// <summary>One writer thread: the asker never waits on the disk, the newest state of a file wins, and a failure is told.</summary>
public sealed class LatestFileWriterTests : IDisposable
{
    // A guard, not a measure: every wait here ends as soon as the writer has done its part.
    // Stretched by the machine's load at the start of each wait.
    private static TimeSpan Deadline => LoadScaledDeadline.Stretched(TimeSpan.FromSeconds(20));

    /// <summary>
    /// Open from the start, so only a test that resets it holds the writer.
    /// </summary>
    private readonly ManualResetEventSlim _gate = new(initialState: true);
    /// <summary>
    /// Never reset, so it marks just the first write of a test.
    /// </summary>
    private readonly ManualResetEventSlim _writing = new();
    private readonly List<(string Path, byte[] Bytes)> _written = [];
    private readonly List<(string Path, string Error)> _failures = [];
    /// <summary>
    /// Read by the writer without a lock, so a test may change it only before a Submit or once the
    /// writer is idle.
    /// </summary>
    private readonly HashSet<string> _failing = [];
    private readonly LatestFileWriter _writer;

    public LatestFileWriterTests() =>
        _writer = new LatestFileWriter("Test writer", Write, (path, exception) => { lock (_failures) _failures.Add((path, exception.Message)); });

    public void Dispose()
    {
        // Opened first, so that a test which failed with the gate closed does not leave the writer
        // thread stuck in Write.
        _gate.Set();
        _writer.Dispose();
    }

    // The write seam: it waits at the gate, as a frozen file system holds an fsync.
    private void Write(string path, ReadOnlySpan<byte> bytes)
    {
        _writing.Set();
        _gate.Wait();
        if (_failing.Contains(path))
            throw new IOException("No space left on device");
        // A span cannot be kept in a list, and its memory belongs to the writer, so the bytes are
        // copied.
        lock (_written)
            _written.Add((path, bytes.ToArray()));
    }

    /// <summary>
    /// Both the value and the length depend on n: State(2) is 102 bytes of 02. A mix of two states
    /// would therefore match neither.
    /// </summary>
    private static byte[] State(int n) => Enumerable.Repeat((byte)n, 100 + n).ToArray();

    private static (string, string) File(string path, int state) => (path, Convert.ToHexString(State(state)));

    private List<(string, string)> Written()
    {
        lock (_written)
            return _written.Select(w => (w.Path, Convert.ToHexString(w.Bytes))).ToList();
    }

    [Fact]
    public void While_a_write_is_held_the_asker_goes_on_and_only_the_newest_state_is_written_after_it()
    {
        _gate.Reset();
        _writer.Submit("checkpoint", State(1));
        // The first state must already be in the write before more are submitted; otherwise a
        // newer one could replace it and the expected list would lack state 1.
        Assert.True(_writing.Wait(Deadline));

        for (var n = 2; n <= 50; n++)
        {
            var buffer = State(n);
            _writer.Submit("checkpoint", buffer);
            Array.Clear(buffer); // the writer copied it when asked
        }
        Assert.True(_writer.Busy);
        // A zero timeout asks for the state without waiting.
        Assert.False(_writer.WaitIdle(TimeSpan.Zero));
        Assert.Empty(Written());

        _gate.Set();

        Assert.True(_writer.WaitIdle(Deadline));
        Assert.Equal([File("checkpoint", 1), File("checkpoint", 50)], Written());
        Assert.True(_writer.Written("checkpoint"));
        Assert.False(_writer.Busy);
    }

    [Fact]
    public void Each_file_keeps_its_own_newest_state_and_files_are_written_in_the_order_asked()
    {
        _gate.Reset();
        _writer.Submit("checkpoint", State(1));
        Assert.True(_writing.Wait(Deadline));
        _writer.Submit("run", State(7));
        _writer.Submit("checkpoint", State(2));
        // Takes the place of state 2, which is still waiting, and keeps its position behind "run".
        // The order written is therefore 1, 7, 3.
        _writer.Submit("checkpoint", State(3));

        _gate.Set();

        Assert.True(_writer.WaitIdle(Deadline));
        Assert.Equal([File("checkpoint", 1), File("run", 7), File("checkpoint", 3)], Written());
    }

    [Fact]
    public void A_failed_write_is_told_and_not_counted_as_written_and_the_next_one_can_succeed()
    {
        _failing.Add("run");
        _writer.Submit("run", State(1));

        Assert.True(_writer.WaitIdle(Deadline));
        Assert.False(_writer.Written("run"));
        // Read without the lock, which works because the writer is idle by now.
        Assert.Equal([("run", "No space left on device")], _failures);

        _failing.Clear();
        _writer.Submit("run", State(2));
        Assert.True(_writer.WaitIdle(Deadline));
        Assert.True(_writer.Written("run"));
        Assert.Equal([File("run", 2)], Written());
    }

    [Fact]
    public void A_file_never_asked_for_is_not_written_and_the_writer_refuses_work_once_disposed()
    {
        Assert.False(_writer.Written("other"));
        Assert.True(_writer.WaitIdle(TimeSpan.Zero));

        // The fixture's Dispose calls this a second time, so disposing twice must do no harm.
        _writer.Dispose();

        Assert.Throws<ObjectDisposedException>(() => _writer.Submit("run", State(1)));
    }
}
