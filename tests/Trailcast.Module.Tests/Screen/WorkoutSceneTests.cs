using Trailcast.Module.Tests.Support;
using Trailcast.Screen;
using Trailcast.Workout;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Screen;

public sealed class WorkoutSceneTests : IDisposable
{
    private readonly WorkoutCoreRig _rig = new WorkoutCoreRig().Console(connected: true);
    private readonly WorkoutAssets _assets = new();

    // The scene's single instances and the bridge asset outlive a test unless the scene is torn down.
    public void Dispose()
    {
        _rig.Engine.Application.Quit();
        _rig.Engine.Step();
        _assets.Set.Unload();
        _rig.Dispose();
    }

    [Fact]
    public void A_stream_record_reaches_the_shared_values_the_display_reads()
    {
        var assets = _assets;
        var scene = WorkoutScene.Compose(_rig.Engine, assets);
        _rig.Engine.Step();

        scene.Scripts.SendMessage("OnReceiveStreamData", new StreamRecordBuilder().ElapsedTime(42).Speed(9.5).CaloriesPerMinute(12.7).ToBase64());
        _rig.Engine.Step();

        Assert.Equal("Scripts", scene.Scripts.Name);
        Assert.Equal(["onTrailcastLoaded"], _rig.Host.CallsTo("onTrailcastLoaded").Select(c => c.Method));
        Assert.Equal(42, assets.TotalTime.Value);
        Assert.Equal(9.5, assets.Speed.Value);
        Assert.Equal(12, assets.BurnRate.Value);
        Assert.Single(assets.StreamData.GetHistoryValues());
    }

    [Fact]
    public void Steady_frames_of_the_whole_scene_allocate_nothing()
    {
        var assets = _assets;
        var scene = WorkoutScene.Compose(_rig.Engine, assets);
        _rig.Engine.Step();
        scene.Scripts.SendMessage("OnReceiveStreamData", new StreamRecordBuilder().ElapsedTime(42).Speed(9.5).ToBase64());
        _rig.Engine.Step(40);
        // Measure just after a history sample, so the window holds none (each sample is a new point by design).
        var samples = assets.StreamData.GetHistoryValues().Count;
        Assert.True(_rig.Engine.StepUntil(() => assets.StreamData.GetHistoryValues().Count > samples, 60));

        // The fake host's own record of the position reports is not the player's.
        _rig.Host.RecordsCalls = false;
        var allocated = SteadyFrames.AllocatedBy(_rig.Engine, 20);
        _rig.Host.RecordsCalls = true;

        Assert.Equal(0, allocated);
        Assert.Equal(samples + 1, assets.StreamData.GetHistoryValues().Count);
        Assert.Equal(WorkoutState.Stopped, scene.KinetConnection.State);
    }
}
