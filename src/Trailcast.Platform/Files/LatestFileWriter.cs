namespace Trailcast.Platform.Files;

/// <summary>
/// Writes whole files on a thread of its own, so that the thread that asks never waits on the
/// disk. Each path keeps at most one write waiting: a newer one for the same path takes the place
/// of one not yet begun (the newest state wins), and the bytes are copied when asked, so the asker
/// may change its buffer at once. Each write goes through the write given (a whole-file replace,
/// so a reader never sees a torn file); a failure is handed to the failure callback on the writer's
/// thread. <see cref="Submit"/> and the waits from any thread; the callbacks on the writer's.
/// </summary>
public sealed class LatestFileWriter : IDisposable
{
    private readonly WriteFile _write;
    private readonly Action<string, Exception> _failed;
    private readonly Thread _thread;
    private readonly object _lock = new();
    private readonly List<Slot> _slots = [];
    private long _submitted;
    private long _finished;
    private bool _stopping;

    /// <summary>Writes `bytes` as the whole content of the file at `path`; throws when it cannot.</summary>
    public delegate void WriteFile(string path, ReadOnlySpan<byte> bytes);

    /// <param name="threadName">The writer thread's name.</param>
    /// <param name="write">The whole-file write.</param>
    /// <param name="failed">Told of a write that threw (writer thread).</param>
    public LatestFileWriter(string threadName, WriteFile write, Action<string, Exception> failed)
    {
        _write = write;
        _failed = failed;
        _thread = new Thread(Run) { IsBackground = true, Name = threadName };
        _thread.Start();
    }

    /// <summary>Whether a write is waiting or under way.</summary>
    public bool Busy
    {
        get
        {
            lock (_lock)
                return _finished < _submitted;
        }
    }

    /// <summary>Asks for `bytes` to become the file at `path`; replaces a write to the same path not yet begun. Returns the write's number.</summary>
    public long Submit(string path, ReadOnlySpan<byte> bytes)
    {
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_stopping, this);
            var slot = SlotOf(path);
            if (slot.Pending.Length < bytes.Length)
                slot.Pending = new byte[Math.Max(bytes.Length, 2 * slot.Pending.Length)];
            bytes.CopyTo(slot.Pending);
            slot.PendingLength = bytes.Length;
            if (slot.HasPending)
                _finished++; // the write it replaces will never be made: it counts as done
            slot.HasPending = true;
            slot.PendingNumber = ++_submitted;
            Monitor.PulseAll(_lock);
            return slot.PendingNumber;
        }
    }

    /// <summary>
    /// Waits until every write asked for so far has been made (or replaced, or has failed); false
    /// when the timeout passed first.
    /// </summary>
    public bool WaitIdle(TimeSpan timeout)
    {
        var deadline = Environment.TickCount64 + (long)timeout.TotalMilliseconds;
        lock (_lock)
        {
            while (_finished < _submitted)
            {
                var left = deadline - Environment.TickCount64;
                if (left <= 0 || !Monitor.Wait(_lock, TimeSpan.FromMilliseconds(left)))
                    return _finished >= _submitted;
            }
            return true;
        }
    }

    /// <summary>Whether the newest write asked for `path` was made, and it did not fail; false while it is waiting or under way.</summary>
    public bool Written(string path)
    {
        lock (_lock)
        {
            var slot = SlotOf(path);
            return !slot.HasPending && !slot.Writing && slot.LastSucceeded;
        }
    }

    /// <summary>Ends the writer thread once the writes asked for are made; does not wait for a write under way.</summary>
    public void Dispose()
    {
        lock (_lock)
        {
            _stopping = true;
            Monitor.PulseAll(_lock);
        }
    }

    // Writer thread: takes the oldest waiting write, swaps its buffer out and writes it unlocked.
    private void Run()
    {
        var buffer = Array.Empty<byte>();
        while (true)
        {
            Slot? slot;
            int length;
            lock (_lock)
            {
                while ((slot = NextPending()) is null)
                {
                    if (_stopping)
                        return;
                    Monitor.Wait(_lock);
                }
                (buffer, slot.Pending) = (slot.Pending, buffer);
                length = slot.PendingLength;
                slot.HasPending = false;
                slot.Writing = true;
            }
            var succeeded = true;
            try
            {
                _write(slot.Path, buffer.AsSpan(0, length));
            }
            catch (Exception exception)
            {
                succeeded = false;
                Report(slot.Path, exception);
            }
            lock (_lock)
            {
                slot.Writing = false;
                slot.LastSucceeded = succeeded;
                _finished++;
                Monitor.PulseAll(_lock);
            }
        }
    }

    private void Report(string path, Exception exception)
    {
        try
        {
            _failed(path, exception);
        }
        catch (Exception)
        {
            // The writer goes on whatever its caller's report does.
        }
    }

    private Slot? NextPending()
    {
        Slot? oldest = null;
        foreach (var slot in _slots)
        {
            if (slot.HasPending && (oldest is null || slot.PendingNumber < oldest.PendingNumber))
                oldest = slot;
        }
        return oldest;
    }

    private Slot SlotOf(string path)
    {
        foreach (var slot in _slots)
        {
            if (string.Equals(slot.Path, path, StringComparison.Ordinal))
                return slot;
        }
        var added = new Slot(path);
        _slots.Add(added);
        return added;
    }

    private sealed class Slot(string path)
    {
        public readonly string Path = path;
        public byte[] Pending = [];
        public int PendingLength;
        public bool HasPending;
        public long PendingNumber;
        public bool Writing;
        public bool LastSucceeded;
    }
}
