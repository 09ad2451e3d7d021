/*
 * Checks that the end button asks the host to stop the workout when there is a console link, and
 * quits the application with or without one. The rig must be started before AddEndButton, which
 * passes on the rig's console link.
 */
using System.Numerics;
using Panora.UI;
using Trailcast.Platform.Logging;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Trailcast.Module.Tests.Metrics.Dashboard;

public sealed class EndWorkoutTests : IDisposable
{
    private readonly DashboardRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// Leaving out the link gives the component a null kinetConnection while the rest stays the
    /// same, so the two button tests differ in the link alone.
    /// </summary>
    private Button AddEndButton(bool withConsoleLink)
    {
        var rect = _rig.Engine.CreateCanvas("DashboardCanvas").SceneObject.CreateElement("endButton", new Vector2(200, 100));
        var button = rect.AddButton(target: rect.AddImage(Trailcast.Platform.Rendering.Color.White));
        rect.SceneObject.AddComponent(new EndWorkout { endButton = button, kinetConnection = withConsoleLink ? _rig.Kinet : null });
        return button;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Ending_asks_the_console_to_stop_and_quits_whatever_the_answer(bool hostAccepts)
    {
        _rig.Start(["uses_metric_system=true"]);
        // Start itself registers true for stopWorkout, so the answer under test has to be set
        // after it.
        _rig.Video.Host.Answer("stopWorkout", hostAccepts);
        var button = AddEndButton(withConsoleLink: true);
        _rig.Engine.Step();

        _rig.Tap(button);

        Assert.Single(_rig.Video.Host.CallsTo("stopWorkout"));
        Assert.True(_rig.Engine.HasQuit);
        Assert.Contains("MenuBar.OnEndButtonClick()", _rig.Video.Log.Messages(LogLevel.Info));
    }

    [Fact]
    public void Without_a_console_link_it_only_quits()
    {
        _rig.Start(["uses_metric_system=true"]);
        var button = AddEndButton(withConsoleLink: false);
        // Gives the new component a frame of its own before the pointer goes down.
        _rig.Engine.Step();

        _rig.Tap(button);

        Assert.Empty(_rig.Video.Host.CallsTo("stopWorkout"));
        Assert.True(_rig.Engine.HasQuit);
    }

    [Fact]
    public void A_missing_button_is_reported_once()
    {
        _rig.Engine.CreateObject("endWorkout").AddComponent<EndWorkout>();

        _rig.Engine.Step(5);

        // This overload counts the entries equal to the text, so a message repeated in each of the
        // five frames would fail it, while a different error would not.
        Assert.Single(_rig.Video.Log.Messages(LogLevel.Error), "End button not configured for MenuBar.");
        Assert.False(_rig.Engine.Application.IsQuitting);
    }
}
