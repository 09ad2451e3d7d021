/*
 * Checks which overlay the treadmill mode shows as the workout state changes, what text its
 * instructions carry and what cancelling does. Start builds the treadmill by hand over a fake
 * host, with the overlays hidden, and runs one step. HostReports then plays the host's part by
 * sending a new state through the KinetConnection and stepping again, and Shown lists the overlays
 * that are active. Instructions are expected at most once per session, while the pause overlay
 * follows the paused state.
 */
using Trailcast.Host;
using Trailcast.Module.Tests.Support;
using Trailcast.Platform.Logging;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Workout;

public sealed class ByodTreadmillTests : IDisposable
{
    /// <summary>
    /// Null until Start has run. Dispose dereferences it, so a test that never calls Start would
    /// fail while being cleaned up.
    /// </summary>
    private BridgeScene _scene = null!;
    private KinetConnection _kinet = null!;
    private ByodTreadmill _treadmill = null!;

    public void Dispose() => _scene.Dispose();

    private static TextLabel Label(SceneObject overlay, string name) =>
        overlay.CreateChild(name).AddComponent<TextLabel>();

    /// <summary>
    /// Deactivated here so that any overlay found active later was switched on by the treadmill.
    /// Children added to it afterwards are inactive in the hierarchy too.
    /// </summary>
    private static SceneObject Overlay(SceneObject parent, string name)
    {
        var overlay = parent.CreateChild(name);
        overlay.SetActive(false);
        return overlay;
    }

    // The mode's scene as the equipment layer builds it, all overlays hidden, over a console in that state.
    private void Start(WorkoutState state, bool tablet = true, params string[] extras)
    {
        _scene = new BridgeScene(compose: false, extras: extras);
        // The answers and the IsTablet export are in place before any component exists, because
        // the state and the layout may be asked for as soon as the engine starts them.
        _scene.Host.Answer("getWorkoutState", (int)state).Answer("stopWorkout", true);
        // The device type crosses the native boundary as 1 for a tablet and 0 for a phone.
        _scene.Library.Export("IsTablet", new IsTabletFunction(() => tablet ? 1 : 0));
        _scene.Assets.Set.Load();
        var engine = _scene.Engine;
        var launchParameters = engine.CreateObject(nameof(LaunchParameters)).AddComponent(new LaunchParameters { _bridge = _scene.Assets.Bridge });
        _kinet = engine.CreateObject("Scripts").AddComponent<KinetConnection>();
        var layer = engine.CreateObject("ByodTreadmill");
        // Made ahead of the treadmill because the labels in the initializer need these two
        // overlays as parents.
        var defaultTablet = Overlay(layer, "m_DefaultInstructionsOverlay");
        var defaultPhone = Overlay(layer, "m_DefaultInstructionsOverlayForPhones");
        // Built with its references already filled in, so nothing is missing at the moment the
        // component is attached.
        _treadmill = layer.AddComponent(new ByodTreadmill
        {
            m_LaunchParameters = launchParameters,
            kinetConnection = _kinet,
            m_Bridge = _scene.Assets.Bridge,
            m_DefaultInstructionsOverlay = defaultTablet,
            m_DefaultInstructionsSubtitle = Label(defaultTablet, "m_DefaultInstructionsSubtitle"),
            m_DefaultInstructionsStep2 = Label(defaultTablet, "m_DefaultInstructionsStep2"),
            m_Tarn7InstructionsOverlay = Overlay(layer, "m_Tarn7InstructionsOverlay"),
            m_DefaultInstructionsOverlayForPhones = defaultPhone,
            m_DefaultInstructionsSubtitleForPhones = Label(defaultPhone, "m_DefaultInstructionsSubtitleForPhones"),
            m_DefaultInstructionsStep2ForPhones = Label(defaultPhone, "m_DefaultInstructionsStep2ForPhones"),
            m_Tarn7InstructionsOverlayForPhones = Overlay(layer, "m_Tarn7InstructionsOverlayForPhones"),
            m_PauseOverlay = Overlay(layer, "m_PauseOverlay"),
        });
        engine.Step();
    }

    /// <summary>
    /// The state arrives as its number in text form, formatted independently of the culture. The
    /// Step afterwards lets the treadmill react before a test looks at the overlays.
    /// </summary>
    private void HostReports(WorkoutState state)
    {
        _kinet.OnWorkoutStateChange(((int)state).ToString(System.Globalization.CultureInfo.InvariantCulture));
        _scene.Engine.Step();
    }

    // Which of the five overlays show, by name.
    private string[] Shown() =>
        new[] { _treadmill.m_DefaultInstructionsOverlay, _treadmill.m_Tarn7InstructionsOverlay, _treadmill.m_DefaultInstructionsOverlayForPhones,
                _treadmill.m_Tarn7InstructionsOverlayForPhones, _treadmill.m_PauseOverlay }
            .Where(o => o!.ActiveSelf).Select(o => o!.Name).ToArray();

    /// <summary>
    /// Two independent choices: the type picks the design, 0 for the default and 1 for Tarn7, and
    /// the device picks the tablet or the phone layout. Exactly one overlay may show.
    /// </summary>
    [Theory]
    [InlineData(true, "0", "m_DefaultInstructionsOverlay")]
    [InlineData(false, "0", "m_DefaultInstructionsOverlayForPhones")]
    [InlineData(true, "1", "m_Tarn7InstructionsOverlay")]
    [InlineData(false, "1", "m_Tarn7InstructionsOverlayForPhones")]
    public void Before_the_start_the_design_of_the_model_shows_in_the_layout_of_the_device(bool tablet, string type, string overlay)
    {
        Start(WorkoutState.Stopped, tablet, "is_byod_treadmill=true", "byod_treadmill_instructions_type=" + type);

        Assert.Equal([overlay], Shown());
        Assert.Equal(tablet, _treadmill.IsTablet);
    }

    [Fact]
    public void The_instructions_go_at_the_next_state_change_and_never_come_back()
    {
        Start(WorkoutState.Stopped, true, "is_byod_treadmill=true");

        HostReports(WorkoutState.Running);
        Assert.Empty(Shown());
        // Returning to the stopped state must not bring the instructions back, since they have
        // already had their one showing.
        HostReports(WorkoutState.Stopped);

        Assert.Empty(Shown());
        Assert.True(_treadmill.HasShownInstructions);
    }

    [Fact]
    public void Started_while_running_the_instructions_wait_for_the_first_stop_and_show_once()
    {
        // Starting in the running state shows nothing and does not use up the single showing, so
        // the first stop still brings the instructions up. The second stop below does not.
        Start(WorkoutState.Running, true, "is_byod_treadmill=true");
        Assert.Empty(Shown());

        HostReports(WorkoutState.Stopped);
        Assert.Equal(["m_DefaultInstructionsOverlay"], Shown());
        HostReports(WorkoutState.Running);
        HostReports(WorkoutState.Stopped);
        Assert.Empty(Shown());
    }

    [Fact]
    public void The_pause_overlay_follows_the_paused_state()
    {
        Start(WorkoutState.Running, true, "is_byod_treadmill=true");

        HostReports(WorkoutState.Paused);
        Assert.Equal(["m_PauseOverlay"], Shown());
        HostReports(WorkoutState.Running);
        Assert.Empty(Shown());
    }

    /// <summary>
    /// Reporting a pause tells the rows apart: with the mode off even the pause overlay stays away,
    /// while with only the option off the pause overlay still works and just the instructions are
    /// missing.
    /// </summary>
    [Theory]
    [InlineData("is_byod_treadmill=false", "shows_byod_treadmill_instructions_when_not_started=true")]
    [InlineData("is_byod_treadmill=true", "shows_byod_treadmill_instructions_when_not_started=false")]
    public void Without_the_mode_or_the_option_no_instructions_show(string mode, string option)
    {
        Start(WorkoutState.Stopped, true, mode, option);
        HostReports(WorkoutState.Paused);

        Assert.Equal(mode.EndsWith("true", StringComparison.Ordinal) ? ["m_PauseOverlay"] : [], Shown());
    }

    /// <summary>
    /// A null leaves the launch parameter out altogether, while an empty string passes it without a
    /// value. Both make the second step fall back to Select Manual Workout; a missing subtitle has
    /// no such default and is shown empty.
    /// </summary>
    [Theory]
    [InlineData(null, null, "", "Select Manual Workout")]
    [InlineData("Bring your own treadmill", "", "Bring your own treadmill", "Select Manual Workout")]
    [InlineData("Use your belt", "Press Quick Start", "Use your belt", "Press Quick Start")]
    public void The_default_design_reads_the_hosts_subtitle_and_second_step(string? subtitle, string? step2, string shownSubtitle, string shownStep2)
    {
        var extras = new List<string> { "is_byod_treadmill=true" };
        if (subtitle is not null)
            extras.Add("byod_treadmill_default_instructions_subtitle=" + subtitle);
        if (step2 is not null)
            extras.Add("byod_treadmill_default_instructions_step2=" + step2);
        Start(WorkoutState.Stopped, true, [.. extras]);

        // Tablet and phone labels carry the same words but different character spacing, 0.65
        // against 0.33.
        Assert.Equal($"<cspace=0.65>{shownSubtitle}</cspace>", _treadmill.m_DefaultInstructionsSubtitle!.Text);
        Assert.Equal($"<cspace=0.65>{shownStep2}</cspace>", _treadmill.m_DefaultInstructionsStep2!.Text);
        Assert.Equal($"<cspace=0.33>{shownSubtitle}</cspace>", _treadmill.m_DefaultInstructionsSubtitleForPhones!.Text);
        Assert.Equal($"<cspace=0.33>{shownStep2}</cspace>", _treadmill.m_DefaultInstructionsStep2ForPhones!.Text);
    }

    [Fact]
    public void Cancelling_stops_the_music_and_the_workout_and_quits()
    {
        Start(WorkoutState.Stopped, true, "is_byod_treadmill=true");
        // The workout has to be running, because the connection refuses a stop while stopped and
        // stopWorkout would then never reach the host.
        HostReports(WorkoutState.Running);

        _treadmill.OnCancelInstructions();
        _scene.Engine.Step();

        Assert.Contains("ByodTreadmill.OnCancel()", _scene.Log.Messages(LogLevel.Info));
        var calls = _scene.Host.Methods.ToList();
        // A missing call gives index -1. The first condition catches missing music, and a missing
        // stopWorkout fails the second, since no index of zero or more is below -1. The joined
        // list shows the actual order on failure.
        Assert.True(calls.IndexOf("onStopMusic") >= 0 && calls.IndexOf("onStopMusic") < calls.IndexOf("stopWorkout"), string.Join(", ", calls));
        Assert.True(_scene.Engine.HasQuit);
    }
}
