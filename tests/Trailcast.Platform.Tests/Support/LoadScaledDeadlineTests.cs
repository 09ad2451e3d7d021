/*
 * Uses deadlines of one hour and of zero, so that the results do not hang on how fast the machine
 * runs.
 */
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Support;

/// <summary>The test toolkit's deadline for waits on other threads: stretched by load, bounded, woken by a pulse.</summary>
public sealed class LoadScaledDeadlineTests
{
    [Fact]
    public void The_stretch_is_never_below_one_nor_above_its_bound()
    {
        var stretch = LoadScaledDeadline.CurrentStretch();

        Assert.InRange(stretch, 1, LoadScaledDeadline.MostStretch);
        Assert.InRange(new LoadScaledDeadline(TimeSpan.FromSeconds(2)).Limit, TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(2 * LoadScaledDeadline.MostStretch));
    }

    [Fact]
    public void A_condition_that_holds_ends_the_wait_at_once_and_a_zero_deadline_fails_at_once()
    {
        var gate = new object();
        lock (gate)
        {
            Assert.True(new LoadScaledDeadline(TimeSpan.FromHours(1)).WaitOn(gate, () => true));
            Assert.False(new LoadScaledDeadline(TimeSpan.Zero).WaitOn(gate, () => false));
        }
        // Zero stays zero whatever the stretch, so this deadline has passed as soon as it is made.
        Assert.True(new LoadScaledDeadline(TimeSpan.Zero).HasPassed);
    }

    [Fact]
    public void A_pulse_from_another_thread_wakes_the_wait_long_before_its_deadline()
    {
        var gate = new object();
        var ready = false;
        var deadline = new LoadScaledDeadline(TimeSpan.FromHours(1));
        var other = new Thread(() =>
        {
            lock (gate)
            {
                ready = true;
                Monitor.PulseAll(gate);
            }
        });

        bool held;
        lock (gate)
        {
            // The gate is held from before the start until WaitOn releases it to wait, so the
            // other thread cannot set ready and pulse too early. If WaitOn kept the lock, that
            // thread could never enter and the wait would last the full deadline.
            other.Start();
            held = deadline.WaitOn(gate, () => ready);
        }
        other.Join();

        Assert.True(held);
        Assert.False(deadline.HasPassed);
    }
}
