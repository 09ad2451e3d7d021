/*
 * Checks that a failing host call cannot keep the player open, for the exits of the workout screen
 * and for the dashboard's end button. Each test makes one host method fail with a Java exception,
 * composes the screen, takes the way out, and then expects the engine to have quit with one stop
 * call and one goodbye. The workout screen runs over a BridgeScene and the dashboard over a
 * VideoRig, and Dispose cleans up whichever was created.
 */
using Trailcast.Host;
using Trailcast.Module.Tests.Support;
using Trailcast.Module.Tests.Video.Support;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Screen;
using Trailcast.TestSupport.Host;
using Trailcast.Workout;
using ComposedScene = Trailcast.Screen.WorkoutScene;
using Trailcast.TestSupport;

namespace Trailcast.Module.Tests.Workout;

/// <summary>
/// Every way out of the player quits with the normal teardown when the host answers the stop (or
/// the music stop) with an error or lets it run into the call timeout, which the host link reports
/// as a Java timeout exception.
/// </summary>
public sealed class LeavingWithAFailingHostTests : IDisposable
{
    private const string ErrorAnswer = "java.lang.RuntimeException";
    private const string NoAnswer = "java.util.concurrent.TimeoutException";

    /// <summary>
    /// A test creates only one of these two, so both are nullable and Dispose skips the one that
    /// was not used.
    /// </summary>
    private BridgeScene? _bridge;
    private VideoRig? _rig;

    public void Dispose()
    {
        _bridge?.Dispose();
        _rig?.Dispose();
    }

    /// <summary>
    /// Two failures times four rows give eight cases. The treadmill appears twice per failure
    /// because its cancel makes two host calls, and either one may fail.
    /// </summary>
    public static TheoryData<string, string, string> WaysOutAndFailures()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var failure in new[] { ErrorAnswer, NoAnswer })
        {
            data.Add("overlay stop", "stopWorkout", failure);
            data.Add("bike stop", "stopWorkout", failure);
            data.Add("treadmill cancel", "stopWorkout", failure);
            data.Add("treadmill cancel", "onStopMusic", failure);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(WaysOutAndFailures))]
    public void The_workout_screen_quits_with_its_teardown_whatever_the_host_answers(string wayOut, string failingMethod, string failure)
    {
        // The bike needs its instruction on screen for its stop button to be tapped; the overlay
        // stop needs no extras.
        var extras = wayOut switch
        {
            "bike stop" => new[] { "is_byod_bike=true", "supports_pausing_byod_bike=false", "shows_byod_bike_instructions=true" },
            "treadmill cancel" => new[] { "is_byod_treadmill=true" },
            _ => [],
        };
        _bridge = new BridgeScene(compose: false, extras: extras);
        // The workout is paused and not stopped, because a stop in the stopped state would be
        // refused before reaching the host and the failure would never occur.
        _bridge.Host.Answer("getWorkoutState", (int)WorkoutState.Paused).Fail(failingMethod, failure);
        _bridge.Library.Export("IsTablet", new IsTabletFunction(() => 1));
        var scene = ComposedScene.Compose(_bridge.Engine, _bridge.Assets);
        _bridge.Engine.Step(2);

        switch (wayOut)
        {
            case "overlay stop":
                // The overlay and the treadmill handlers are called directly, so these cases do
                // not depend on a button being visible; only the bike's goes through the pointer.
                scene.OverlayControls.OnStopButtonClick();
                break;
            case "bike stop":
                Tap(_bridge.Engine, scene.EquipmentModes.ByodBike._stopButton!);
                break;
            default:
                scene.EquipmentModes.ByodTreadmill.OnCancelInstructions();
                break;
        }
        _bridge.Engine.Step();

        Assert.True(_bridge.Engine.HasQuit, $"{wayOut} left the player running when '{failingMethod}' failed");
        // This holds in the onStopMusic rows too: a failed music call must not keep the stop from
        // being sent.
        Assert.Single(_bridge.Host.CallsTo("stopWorkout"));
        Assert.Single(_bridge.Host.CallsTo("onTrailcastUnloading"));
        // The failure has to be reported under the method's name, so it is survived but not
        // swallowed in silence.
        Assert.Contains(_bridge.Problems, line => line.Contains(failingMethod + " failed", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(ErrorAnswer)]
    [InlineData(NoAnswer)]
    public void The_dashboards_end_button_quits_with_its_teardown_whatever_the_host_answers(string failure)
    {
        _rig = new VideoRig();
        _rig.Extras(["""video_info={"url": "file:///routes/lake.mp4"}""", "uses_metric_system=true"]);
        // The host answers everything the dashboard is given here except the stop, so that call is
        // the one failure under test.
        _rig.Host.Answer("isConsoleConnected", true).Answer("getOption", 1).Answer("getWorkoutState", 1)
            .Answer("getUserWeightInKilograms", 70f).Fail("stopWorkout", failure);
        var scene = DashboardScene.Compose(_rig.Engine, new WorkoutAssets());
        _rig.Engine.Step();
        // The first tap brings the dashboard's overlay up, the second one ends.
        Tap(_rig.Engine, scene.Dashboard.EndWorkout.endButton!);
        // These frames separate the two taps, so that the overlay raised by the first is up when
        // the second arrives.
        _rig.Engine.Step(6);

        Tap(_rig.Engine, scene.Dashboard.EndWorkout.endButton!);

        Assert.True(_rig.Engine.HasQuit);
        Assert.Single(_rig.Host.CallsTo("stopWorkout"));
        // Exactly one goodbye shows that the normal teardown ran, and that the failed stop did not
        // make it run twice.
        Assert.Single(_rig.Host.CallsTo("onTrailcastUnloading"));
    }

    private static void Tap(Engine engine, Button button) => new PointerDriver(engine).Tap(button);
}
