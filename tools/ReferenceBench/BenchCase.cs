namespace Trailcast.Tools.ReferenceBench;

/// <summary>One situation both players are measured in: the wanted playback rate, or a pause.</summary>
/// <param name="Name">The row's name.</param>
/// <param name="Rate">The wanted rate; 0 for the paused workout.</param>
/// <param name="Interpolated">Whether in-between frames are drawn (the player does below rate 1; the reference is asked to).</param>
internal sealed record BenchCase(string Name, double Rate, bool Interpolated)
{
    public bool Paused => Rate == 0;

    public static readonly BenchCase[] All =
    [
        new("paused, overlay up", 0, false),
        new("rate 1.0", 1.0, false),
        new("rate 1.5", 1.5, false),
        new("rate 0.5 interpolated", 0.5, true),
    ];
}

/// <summary>What one player cost over the measured span.</summary>
/// <param name="Cores">CPU seconds of the player and of the X server per second of the span.</param>
/// <param name="XServerCores">The X server's part of <paramref name="Cores"/>.</param>
/// <param name="ResidentMegabytes">Resident memory of the player at the end of the span.</param>
/// <param name="ReportedRate">Video seconds per second from the position reports (the player only; NaN otherwise).</param>
internal sealed record Measurement(double Cores, double XServerCores, double ResidentMegabytes, double ReportedRate);

/// <summary>A bench that cannot run, with a message for the user.</summary>
internal sealed class BenchException(string message) : Exception(message);
