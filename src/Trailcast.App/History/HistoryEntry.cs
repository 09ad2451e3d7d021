using Ostrel;

namespace Trailcast.App.History;

/// <summary>One kept workout as the history lists it. Speeds in km/h; a figure the run did not record is null.</summary>
public sealed record HistoryEntry(
    string RunFile,
    DateTime StartUtc,
    string? Route,
    RunSport Sport,
    double Seconds,
    double Metres,
    double AverageSpeedKmh,
    double? AveragePower,
    double? AverageHeartRate);
