namespace Trailcast.Video;

/// <summary>One distance mark of a video description: a video time and the route distance reached there.</summary>
public readonly record struct DistanceMark(double Seconds, double Metres);
