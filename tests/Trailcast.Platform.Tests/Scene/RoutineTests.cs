/*
 * Pins the frame in which a routine resumes after each kind of wait, and what ends it early. The
 * Steps helper journals the frame number at each step, so the expected lists read as a timeline.
 * The constructor has already run one frame, so a routine started at the top of a test begins in
 * frame 1.
 */
using System.Collections;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.Routines;
using Trailcast.TestSupport;

namespace Trailcast.Platform.Tests.Scene;

public sealed class RoutineTests : IDisposable
{
    /// <summary>
    /// At 0.1 s a frame, waits in seconds convert to whole frames: 0.3 s is three.
    /// </summary>
    private readonly EngineFixture _fixture = new(frameSeconds: 0.1);
    private readonly Engine _engine;
    private readonly List<string> _journal = [];
    private readonly RecordingComponent _owner;

    public RoutineTests()
    {
        _engine = _fixture.Engine;
        _owner = _engine.CreateObject("owner").AddComponent<RecordingComponent>();
        _engine.Step();
    }

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// Writes one entry before each of its count yields and an end entry on the resume after the
    /// last, so two null yields from frame 1 end in frame 3.
    /// </summary>
    private IEnumerator Steps(object? yielded, int count)
    {
        for (var i = 0; i < count; i++)
        {
            _journal.Add($"step {i} frame {_engine.Time.FrameCount}");
            yield return yielded;
        }
        _journal.Add($"end frame {_engine.Time.FrameCount}");
    }

    [Fact]
    public void The_first_step_runs_at_once_and_each_null_waits_one_frame()
    {
        _owner.StartRoutine(Steps(null, 2));
        _engine.Step(3);

        Assert.Equal(["step 0 frame 1", "step 1 frame 2", "end frame 3"], _journal);
    }

    [Fact]
    public void A_timed_wait_resumes_in_the_first_frame_at_or_after_its_time()
    {
        // Started at 0.1 s, the wait is due at 0.4 s: frames 2 and 3 are too early and frame 4
        // resumes it.
        var routine = _owner.StartRoutine(Steps(new WaitForSeconds(0.3f), 1));
        _engine.Step(2);
        Assert.True(routine.IsRunning);
        _engine.Step();

        Assert.Equal(["step 0 frame 1", "end frame 4"], _journal);
        Assert.False(routine.IsRunning);
    }

    [Fact]
    public void An_end_of_frame_wait_resumes_after_the_frames_updates_in_the_same_frame()
    {
        _owner.OnUpdateAction = () => _journal.Add($"update frame {_engine.Time.FrameCount}");
        _engine.Step();
        _journal.Clear();
        _owner.OnUpdateAction = () =>
        {
            // Cleared first, so that later updates do not start further routines.
            _owner.OnUpdateAction = null;
            _owner.StartRoutine(Steps(WaitForEndOfFrame.Instance, 1));
        };

        _engine.Step();

        Assert.Equal(["step 0 frame 3", "end frame 3"], _journal);
    }

    [Fact]
    public void Nested_routines_run_to_their_end_before_the_outer_one_goes_on()
    {
        IEnumerator Outer()
        {
            // The inner routine takes its first step at once, and the outer one goes on in the
            // very frame the inner ends, with no extra frame between them.
            yield return Steps(null, 1);
            _journal.Add("outer after");
        }

        _owner.StartRoutine(Outer());
        _engine.Step();

        Assert.Equal(["step 0 frame 1", "end frame 2", "outer after"], _journal);
    }

    [Fact]
    public void Stopping_one_routine_leaves_the_others_and_stopping_all_stops_every_one()
    {
        var first = _owner.StartRoutine(Steps(null, 5));
        var second = _owner.StartRoutine(Steps(null, 5));
        first.Stop();
        _engine.Step();
        Assert.False(first.IsRunning);
        Assert.True(second.IsRunning);

        _owner.StopAllRoutines();
        _engine.Step();
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void Routines_stop_when_their_component_is_destroyed_or_its_object_deactivated()
    {
        var routine = _owner.StartRoutine(Steps(null, 5));
        _owner.SceneObject.SetActive(false);
        Assert.False(routine.IsRunning);

        var other = _engine.CreateObject("other").AddComponent<RecordingComponent>();
        var second = other.StartRoutine(Steps(new WaitForSeconds(1), 5));
        other.Destroy();
        // Twenty frames are 2 s, while five waits of 1 s need 5 s, so the routine could not have
        // ended by itself.
        _engine.Step(20);
        Assert.False(second.IsRunning);
    }

    [Fact]
    public void A_failing_routine_is_logged_and_ends()
    {
        IEnumerator Failing()
        {
            // Yielding first moves the exception out of StartRoutine and into the next Step.
            yield return null;
            throw new InvalidOperationException("routine failed");
        }

        using var log = LogCapture.Start();
        var routine = _owner.StartRoutine(Failing());
        _engine.Step();

        Assert.False(routine.IsRunning);
        Assert.Contains("InvalidOperationException: routine failed", log.Messages(LogLevel.Error));
    }
}
