using Trailcast.Platform.Scene;

namespace Trailcast.App;

/// <summary>Quits the player, with the normal teardown, once a span of real time has passed.</summary>
public sealed class QuitTimer : Component
{
    /// <summary>Seconds of real time from the first frame.</summary>
    public double Seconds { get; set; }

    private double _startedAt = double.NaN;

    protected override void OnUpdate()
    {
        if (double.IsNaN(_startedAt))
            _startedAt = Time.RealTime - Time.DeltaTime;
        if (Time.RealTime - _startedAt >= Seconds)
            Application.Quit();
    }
}
