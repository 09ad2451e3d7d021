/*
 * Checks how clock readings become frame time: engine time sums capped per-frame steps, while real
 * time follows the clock.
 */
using Trailcast.Platform.Scene;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Scene;

public sealed class EngineTimeTests
{
    [Fact]
    public void A_fixed_step_clock_gives_every_frame_the_same_duration()
    {
        using var fixture = new EngineFixture(frameSeconds: 0.25);
        var engine = fixture.Engine;
        engine.Step(4);

        Assert.Equal(0.25f, engine.Time.DeltaTime);
        Assert.Equal(1.0, engine.Time.TimeAsDouble, 9);
        Assert.Equal(1.0, engine.Time.RealTime, 9);
        Assert.Equal(4, engine.Time.FrameCount);
    }

    private sealed class JumpingClock(params double[] times) : IFrameClock
    {
        private int _next;

        /// <summary>
        /// Before the first BeginFrame the index would be -1, so Max clamps it to the first
        /// reading; afterwards Now repeats the reading last handed out.
        /// </summary>
        public double Now => times[Math.Max(0, _next - 1)];

        public double BeginFrame() => times[_next++];
    }

    [Fact]
    public void A_stall_counts_as_at_most_a_third_of_a_second_of_engine_time()
    {
        using var fixture = new EngineFixture(clock: new JumpingClock(0.1, 5.1));
        var engine = fixture.Engine;
        engine.Step(2);

        // Frame one adds 0.1; the 5.0 jump of frame two is cut to MaximumDeltaTime.
        Assert.Equal(0.1 + EngineTime.MaximumDeltaTime, engine.Time.TimeAsDouble, 9);
        Assert.Equal(5.1, engine.Time.RealTime, 9);
    }
}
