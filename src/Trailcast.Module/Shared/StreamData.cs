namespace Trailcast;

/// <summary>One sampled point of the burn-rate history. Never changed after construction.</summary>
public sealed class StreamData
{
    /// <summary>Seconds of workout time.</summary>
    public readonly float elapsedTime;

    /// <summary>Burn rate (kcal/min) at that moment.</summary>
    public readonly float burnRate;

    public StreamData(float elapsedTime, float burnRate)
    {
        this.elapsedTime = elapsedTime;
        this.burnRate = burnRate;
    }
}
