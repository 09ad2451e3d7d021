using System.Diagnostics;
using System.Globalization;

namespace Trailcast.TestSupport;

/// <summary>
/// A deadline for a wait on another thread or process, given as what it takes on a quiet machine
/// and stretched by how busy the machine is while the wait goes on: by the load average per
/// processor (/proc/loadavg), never less than 1 and at most <see cref="MostStretch"/> times.
/// A wait on a machine running a second test suite beside this one so still ends in a failure
/// when the awaited thing never comes, only later. Not for the headless clock, which never waits.
/// </summary>
public sealed class LoadScaledDeadline
{
    /// <summary>The most a deadline stretches, so that a lost event still fails in bounded time.</summary>
    public const double MostStretch = 8;

    private static readonly TimeSpan LoadReadInterval = TimeSpan.FromMilliseconds(500);

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly TimeSpan _quiet;
    private double _stretch = 1;
    private TimeSpan _loadReadAt = -LoadReadInterval;

    public LoadScaledDeadline(TimeSpan quiet) => _quiet = quiet;

    /// <summary>
    /// A wait starting now, as long as it may be at the machine's present load: for the waits that
    /// take a time span (an event's, a task's, a thread's end).
    /// </summary>
    public static TimeSpan Stretched(TimeSpan quiet) => quiet * CurrentStretch();

    /// <summary>The wait as long as it now may be, the most stretch seen so far applied.</summary>
    public TimeSpan Limit
    {
        get
        {
            if (_clock.Elapsed - _loadReadAt >= LoadReadInterval)
            {
                _loadReadAt = _clock.Elapsed;
                _stretch = Math.Max(_stretch, CurrentStretch());
            }
            return _quiet * _stretch;
        }
    }

    /// <summary>What is left of the wait; zero or less once it has passed.</summary>
    public TimeSpan Remaining => Limit - _clock.Elapsed;

    public bool HasPassed => Remaining <= TimeSpan.Zero;

    /// <summary>How much longer than on a quiet machine a wait may take now.</summary>
    public static double CurrentStretch()
    {
        try
        {
            var first = File.ReadAllText("/proc/loadavg").Split(' ')[0];
            var load = double.Parse(first, CultureInfo.InvariantCulture);
            return Math.Clamp(load / Environment.ProcessorCount, 1, MostStretch);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or FormatException)
        {
            return 1;
        }
    }

    /// <summary>Waits, on a monitor the caller holds, until the condition holds or the deadline passes; true when it held.</summary>
    public bool WaitOn(object gate, Func<bool> condition)
    {
        while (!condition())
        {
            var remaining = Remaining;
            if (remaining <= TimeSpan.Zero)
                return false;
            // Woken by a pulse, or now and then to look at the load again.
            Monitor.Wait(gate, remaining < LoadReadInterval ? remaining : LoadReadInterval);
        }
        return true;
    }
}
