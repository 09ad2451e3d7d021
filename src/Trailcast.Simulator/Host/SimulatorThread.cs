using System.Diagnostics;
using Trailcast.Platform.Logging;

namespace Trailcast.Simulator.Host;

/// <summary>
/// The console's own thread: wakes ten times a second on a fixed schedule and runs the console for
/// the ticks that have come due, at most a second's worth after a stall. A failure in one run is
/// logged and the thread goes on. Stopped and joined by <see cref="Stop"/>.
/// </summary>
internal sealed class SimulatorThread
{
    public const double PeriodSeconds = 0.1;
    private const int MaximumTicksPerWake = 10;

    private readonly Action<double> _advance;
    private readonly ManualResetEventSlim _stopRequested = new();
    private readonly Thread _thread;
    private int _stopped;

    public SimulatorThread(Action<double> advance)
    {
        _advance = advance;
        _thread = new Thread(Run) { IsBackground = true, Name = "Console simulator" };
    }

    public bool IsAlive => _thread.IsAlive;

    public void Start() => _thread.Start();

    /// <summary>Asks the thread to end and waits for it; safe to call twice.</summary>
    public void Stop()
    {
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
            return;
        _stopRequested.Set();
        if (_thread.IsAlive && Thread.CurrentThread != _thread && _thread.Join(TimeSpan.FromSeconds(2)))
            _stopRequested.Dispose();
    }

    private void Run()
    {
        var clock = Stopwatch.StartNew();
        long ticksRun = 0;
        while (true)
        {
            var nextDue = (ticksRun + 1) * PeriodSeconds;
            var wait = TimeSpan.FromSeconds(Math.Max(0, nextDue - clock.Elapsed.TotalSeconds));
            if (_stopRequested.Wait(wait))
                return;
            var due = (long)(clock.Elapsed.TotalSeconds / PeriodSeconds);
            var ticks = due - ticksRun;
            if (ticks <= 0)
                continue;
            // After a stall the lost time is dropped rather than replayed in a burst.
            ticksRun = due;
            try
            {
                _advance(Math.Min(ticks, MaximumTicksPerWake) * PeriodSeconds);
            }
            catch (Exception exception)
            {
                Log.Exception(exception);
            }
        }
    }
}
