using System.Globalization;
using System.Numerics;
using Panora.Input;
using Panora.UI;
using Trailcast.Module.Tests.Support;
using Trailcast.Module.Tests.Video.Support;
using Trailcast.Overlay;
using Trailcast.Platform.Input;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Video;
using Trailcast.Workout;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Metrics.Dashboard;

/// <summary>
/// The dashboard's components on a headless 1920 x 1080 engine over a fake host and the scripted
/// video plug-in: the console link, the player view, the speed controller and, when a test wants
/// them, the manual controls with their four buttons on a canvas.
/// </summary>
internal sealed class DashboardRig : IDisposable
{
    public DashboardRig(double frameSeconds = 1.0 / 60.0) => Video = new VideoRig(frameSeconds);

    public VideoRig Video { get; }

    public Engine Engine => Video.Engine;

    public ScriptedInput Pointer => Video.Backend.ScriptedInput;

    public KinetConnection Kinet { get; private set; } = null!;

    public VideoPlayerView View { get; private set; } = null!;

    public SpeedController Speed { get; private set; } = null!;

    public ManualSpeedControls? Manual { get; private set; }

    /// <summary>The rate sent to the decoder last, as the plug-in received it.</summary>
    public double LastRateSent
    {
        get
        {
            var call = Video.Plugin.CallsTo("SetRate")[^1];
            return double.Parse(call[(call.LastIndexOf(' ') + 1)..^1], CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Builds the console link, the view, the manual controls if wanted and the controller, and runs their first frame.</summary>
    public DashboardRig Start(string[] extras, WorkoutState state = WorkoutState.Running, DeviceOption option = DeviceOption.KeldorQuorra,
        bool withManualControls = false, ModalManager? modalManager = null, float minRate = 0)
    {
        Video.Extras(["video_info={\"url\": \"u\"}", .. extras]);
        Video.Host.Answer("isConsoleConnected", true).Answer("getOption", (int)option).Answer("getWorkoutState", (int)state)
            .Answer("getUserWeightInKilograms", 70f).Answer("startWorkout", true).Answer("stopWorkout", true).Answer("pauseWorkout", true);
        Kinet = Engine.CreateObject("Scripts").AddComponent<KinetConnection>();
        View = Video.AddView();
        if (withManualControls)
            Manual = AddManualControls();
        Speed = Engine.CreateObject(nameof(SpeedController)).AddComponent(new SpeedController
        {
            videoPlayerObject = View,
            kinetConnection = Kinet,
            manualSpeedControls = Manual,
            modalManager = modalManager,
            minRate = minRate,
        });
        Engine.Step();
        return this;
    }

    /// <summary>Sends the console's state and a stream record with that cadence and speed, then runs a frame.</summary>
    public void Console(WorkoutState state, double rpm, double speed)
    {
        Kinet.OnWorkoutStateChange(((int)state).ToString(CultureInfo.InvariantCulture));
        Kinet.OnReceiveStreamData(new StreamRecordBuilder().Rpm(rpm).Speed(speed).ToBase64());
        Engine.Step();
    }

    /// <summary>The manual controls on a canvas: minus buttons left of the middle, plus buttons right of it, 120 units square.</summary>
    public ManualSpeedControls AddManualControls()
    {
        var canvas = Engine.CreateCanvas("DashboardCanvas");
        var panel = canvas.SceneObject.CreateStretched(nameof(SpeedController.manualSpeedControls));
        Button Make(string name, float x)
        {
            var rect = panel.SceneObject.CreateElement(name, new Vector2(120, 120), new Vector2(x, 0));
            return rect.AddButton(target: rect.AddImage(Trailcast.Platform.Rendering.Color.White));
        }
        return panel.SceneObject.AddComponent(new ManualSpeedControls
        {
            majorMinusButton = Make(nameof(ManualSpeedControls.majorMinusButton), -400),
            minorMinusButton = Make(nameof(ManualSpeedControls.minorMinusButton), -250),
            minorPlusButton = Make(nameof(ManualSpeedControls.minorPlusButton), 250),
            majorPlusButton = Make(nameof(ManualSpeedControls.majorPlusButton), 400),
        });
    }

    /// <summary>Presses and releases the pointer over a button, one frame each.</summary>
    public void Tap(Button button) => new PointerDriver(Engine).Tap(button);

    /// <summary>Moves the pointer, pressed or not, and runs one frame.</summary>
    public void PointerAt(Vector2 position, bool down) => new PointerDriver(Engine).PointerAt(position, down);

    public void Dispose() => Video.Dispose();
}
