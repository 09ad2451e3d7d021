namespace Ostrel;

/// <summary>One point of a run: seconds since the start, metres covered, km/h.</summary>
public readonly record struct GhostSample(float time, float distance, float speed);
