using System.Numerics;
using Trailcast.Host;
using Trailcast.Overlay;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Input;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Screen;
using ComposedScene = Trailcast.Screen.WorkoutScene;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Support;

/// <summary>
/// The composed workout scene with the overlay's music, volume and Bluetooth buttons offered and
/// the host's audio channels (master 0.3, video 0.6, radio 0.8 shown only with the radio), driven
/// through real pointer input in window pixels (1920 x 1080) on the fixed 1/60 s clock. The
/// process-wide device lists start empty. The workout stays stopped, so the overlay stays up.
/// </summary>
public sealed class DrawerScene : IDisposable
{
    public const float Frame = 1 / 60f;

    /// <summary>A point left of the drawer's panel: the dimmed background while the drawer is shown.</summary>
    public static readonly Vector2 Background = new(300, 300);

    private static readonly string[] DefaultExtras = ["radio_player_enabled=true", "volume_button_enabled=true", "shows_headphones_section_in_connect_tab=true", "radio_player_skip_button_enabled=true"];

    public DrawerScene(params string[] extras)
    {
        Clear(TrailcastBridgeImpl.HeartRateDeviceManager);
        Clear(TrailcastBridgeImpl.HeadphoneDeviceManager);
        Bridge = new BridgeScene(compose: false, extras: extras.Length > 0 ? extras : DefaultExtras);
        Bridge.Host.Answer("getVolumeChannelsCount", 3)
            .Answer("getVolumeChannelId", a => a[0].AsInt() + 1)
            .Answer("getVolumeChannelName", a => a[0].AsInt() switch { 0 => "MASTER", 1 => "VIDEO", _ => "RADIO" })
            .Answer("isVolumeChannelMaster", a => a[0].AsInt() == 0)
            .Answer("getVolumeChannelLevel", a => a[0].AsInt() switch { 0 => 0.3f, 1 => 0.6f, _ => 0.8f })
            .Answer("hideVolumeChannelWhenNoRadio", a => a[0].AsInt() == 2);
        Scene = ComposedScene.Compose(Bridge.Engine, Bridge.Assets);
        Engine.Step();
        Bridge.Host.ClearCalls();
    }

    public BridgeScene Bridge { get; }

    public ComposedScene Scene { get; }

    public Engine Engine => Bridge.Engine;

    public RightDrawer Drawer => Scene.RightDrawer.Drawer;

    public RightDrawerConnectTab ConnectTab => Scene.RightDrawer.ConnectTab;

    public VolumeManager Volume => Scene.VolumeManager;

    public RadioPlayer Radio => Scene.RadioPlayer;

    public OverlayControls Overlay => Scene.OverlayControls;

    public ScriptedInput Input => ((NullBackend)Engine.Backend).ScriptedInput;

    /// <summary>The host methods called since the scene was built (or last cleared), in order.</summary>
    public IReadOnlyList<string> HostMethods => Bridge.Host.Methods;

    /// <summary>The calls to the drawer's and connect tab's report methods, as "method(args)".</summary>
    public IReadOnlyList<string> DrawerReports => Bridge.Host.Calls
        .Where(c => c.Method.Contains("RightDrawer", StringComparison.Ordinal) || c.Method.Contains("ConnectTab", StringComparison.Ordinal))
        .Select(c => c.ToString()).ToList();

    public IReadOnlyList<string> CallsStartingWith(string prefix) =>
        Bridge.Host.Calls.Where(c => c.Method.StartsWith(prefix, StringComparison.Ordinal)).Select(c => c.ToString()).ToList();

    public void ClearCalls() => Bridge.Host.ClearCalls();

    /// <summary>The finger on the screen, one frame per press, move or release.</summary>
    public PointerDriver Pointer => new(Engine);

    public void Press(Vector2 at) => Pointer.Press(at);

    public void MoveTo(Vector2 at) => Pointer.MoveTo(at);

    public void Release() => Pointer.Release();

    public void Tap(Vector2 at) => Pointer.Tap(at);

    /// <summary>Taps the middle of an element as it is on screen now.</summary>
    public void TapOn(SceneObject element) => Tap(Centre(element));

    public void TapOn(Component element) => TapOn(element.SceneObject);

    public static Vector2 Centre(SceneObject element) => element.GetComponent<RectElement>()!.ScreenRect.Center;

    /// <summary>The volume (or Bluetooth) button of the shown overlay opens the drawer; waits until it is fully in.</summary>
    public void OpenWith(Button button)
    {
        Assert.True(Engine.StepUntil(() => Overlay.canvasGroup!.Alpha == 1, 30), "the overlay is not up");
        TapOn(button);
        WaitUntilShown();
    }

    public void WaitUntilShown() =>
        Assert.True(Engine.StepUntil(() => Drawer.PanelPosition == 0 && Drawer.backgroundImage!.CatchesPointer, 60), "the drawer did not come in");

    /// <summary>The host's device-list callbacks, as it sends them (on the calling thread).</summary>
    public void HeartRateDevices(string json) => Bridge.Callback("SetOnSetHeartRateDevicesCallback", json);

    public void HeadphoneDevices(string json) => Bridge.Callback("SetOnSetHeadphoneDevicesCallback", json);

    public void Callback(string registration, params JavaValue[] args) => Bridge.Callback(registration, args);

    public void Dispose() => Bridge.Dispose();

    // The holders live for the whole process; a test starts from no list and no flags.
    private static void Clear<TDevice>(DeviceListManager<TDevice> manager) where TDevice : class
    {
        manager.Devices = null;
        manager.Scanning = false;
        manager.ShowsNoneForEmptyList = false;
    }
}
