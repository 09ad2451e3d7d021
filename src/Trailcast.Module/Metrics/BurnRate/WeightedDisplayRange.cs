namespace Movra;

/// <summary>A stretch of burn rates (kcal/min) and the share of a gauge's length it takes.</summary>
public readonly record struct WeightedDisplayRange(int min, int max, float weight);
