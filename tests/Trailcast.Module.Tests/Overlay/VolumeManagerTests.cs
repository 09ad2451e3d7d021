/*
 * Tests how VolumeManager keeps its channels in step with the host and with the system volume.
 * Start scripts a fake host with two channels, composes the workout scene on it and hands back the
 * scene with its manager. The tests then act on the manager or a channel directly and read the
 * resulting levels and the calls the host recorded. They must dispose the scene, which also clears
 * the static VolumeManager.Instance.
 */
using Trailcast.Module.Tests.Support;
using Trailcast.Overlay;
using Trailcast.Platform.Logging;
using Trailcast.Screen;
using Trailcast.TestSupport.Host;

namespace Trailcast.Module.Tests.Overlay;

public sealed class VolumeManagerTests
{
    // Channels 1 (master, 0.3) and 2 (radio, 0.8, hidden without radio), or none.
    private static (BridgeScene Scene, VolumeManager Manager) Start(bool withMaster = true)
    {
        // Composition is put off until the answers are scripted, since the manager asks for its
        // channels at start.
        var scene = new BridgeScene(compose: false);
        // The argument a[0] is the zero-based channel index, while ids start at 1: index 1 is the
        // radio channel with id 2.
        scene.Host.Answer("getVolumeChannelsCount", 2)
            .Answer("getVolumeChannelId", a => a[0].AsInt() + 1)
            .Answer("getVolumeChannelName", a => a[0].AsInt() == 0 ? "MASTER" : "RADIO")
            .Answer("isVolumeChannelMaster", a => withMaster && a[0].AsInt() == 0)
            .Answer("getVolumeChannelLevel", a => a[0].AsInt() == 0 ? 0.3f : 0.8f)
            .Answer("hideVolumeChannelWhenNoRadio", a => a[0].AsInt() == 1);
        var composed = WorkoutScene.Compose(scene.Engine, scene.Assets);
        scene.Engine.Step();
        // Drops the start-up queries, so that a test can compare the whole call list with what it
        // caused itself.
        scene.Host.ClearCalls();
        return (scene, composed.VolumeManager);
    }

    [Fact]
    public void At_start_it_loads_the_hosts_channels_in_order_and_finds_the_master()
    {
        var (scene, manager) = Start();
        using (scene)
        {
            Assert.Same(manager, VolumeManager.Instance);
            Assert.Equal([(1, "MASTER", 0.3f), (2, "RADIO", 0.8f)], manager.VolumeChannels.Select(c => (c.Id, c.Name!, c.Level)));
            Assert.Same(manager.VolumeChannels[0], manager.MasterChannel);
        }
    }

    [Fact]
    public void A_system_volume_change_moves_the_master_and_is_not_reported_back()
    {
        var (scene, manager) = Start();
        using (scene)
        {
            manager.OnSystemVolumeChange(0.6f);

            Assert.Equal(0.6f, manager.MasterChannel!.Level);
            // Setting Level on a channel would send onVolumeChange; the system's path must not, or
            // the change would echo.
            Assert.Empty(scene.Host.Calls);
        }
    }

    /// <summary>
    /// 18 frames after the release are still inside the wait, so the released level 0.3 stays; 36
    /// frames are past it, so the system's 0.9 is taken.
    /// </summary>
    [Theory]
    [InlineData(18, 0.3f)]
    [InlineData(36, 0.9f)]
    public void After_the_user_moved_the_master_system_changes_wait_half_a_second(int framesAfterRelease, float level)
    {
        var (scene, manager) = Start();
        using (scene)
        {
            var master = manager.MasterChannel!;
            master.Level = 0.4f;
            // No release has been raised yet, so the user's change alone already holds the
            // system's 0.1 back.
            manager.OnSystemVolumeChange(0.1f);
            Assert.Equal(0.4f, master.Level);
            master.Level = 0.3f;
            // Raises the release by hand; the frames of the test data are counted from here.
            master.OnVolumeChangeEndEvent.Invoke(master);

            scene.Engine.Step(framesAfterRelease);
            manager.OnSystemVolumeChange(0.9f);

            Assert.Equal(level, master.Level);
            // The filter leaves out other calls the stepped frames may make. Neither 0.1 nor 0.9
            // appears, as system changes are not reported.
            Assert.Equal(["onVolumeChange(1, 0.4)", "onVolumeChange(1, 0.3)", "onVolumeChangeEnd(1)"],
                scene.Host.Calls.Where(c => c.Method.StartsWith("onVolume", StringComparison.Ordinal)).Select(c => c.ToString()));
        }
    }

    [Fact]
    public void A_change_of_another_channel_is_reported_and_holds_no_system_change_back()
    {
        var (scene, manager) = Start();
        using (scene)
        {
            manager.VolumeChannels[1].Level = 0.5f;
            // Comes straight after the radio's change with no frame between, so a wait shared by
            // the channels would make this fail.
            manager.OnSystemVolumeChange(0.7f);

            Assert.Equal(0.7f, manager.MasterChannel!.Level);
            Assert.Equal(["onVolumeChange(2, 0.5)"], scene.Host.Calls.Select(c => c.ToString()));
        }
    }

    [Fact]
    public void Without_a_master_channel_system_changes_are_ignored()
    {
        var (scene, manager) = Start(withMaster: false);
        using (scene)
        {
            manager.OnSystemVolumeChange(0.9f);
            Assert.Null(manager.MasterChannel);
            Assert.Equal([0.3f, 0.8f], manager.VolumeChannels.Select(c => c.Level));
        }
    }

    [Fact]
    public void A_second_manager_logs_its_error_and_the_first_stays_registered()
    {
        var (scene, manager) = Start();
        using (scene)
        {
            scene.Engine.CreateObject("second").AddComponent<VolumeManager>();

            Assert.Same(manager, VolumeManager.Instance);
            Assert.Contains("VolumeManager.Instance already exists. You have created multiple VolumeManager instances.", scene.Log.Messages(LogLevel.Error));
        }
        // Disposing the scene has cleared the static instance, so the next test's manager can
        // register.
        Assert.Null(VolumeManager.Instance);
    }
}
