/*
 * Collects one row per run and case and prints them as fixed-width text with a verdict beside each
 * target. Add only stores the measurements; Print works out the ratios, rate errors and verdicts,
 * so it belongs after the last Add. Rows are not averaged across runs.
 */
using System.Globalization;

namespace Trailcast.Tools.ReferenceBench;

/// <summary>The rows of every run, with the ratios against the reference and the targets they are held to.</summary>
internal sealed class Table(bool withReference)
{
    // At most this many cores for the paused workout; at most these ratios of the reference's CPU.
    private const double PausedCores = 0.05;
    private const double PlainRatio = 0.7;
    private const double InterpolatedRatio = 0.8;
    /// <summary>
    /// Relative to the wanted rate, so 0.01 means 1 %.
    /// </summary>
    private const double RateTolerance = 0.01;

    private readonly List<(int Run, BenchCase Case, Measurement Player, Measurement? Reference)> _rows = [];

    public void Add(int run, BenchCase benchCase, Measurement player, Measurement? reference) => _rows.Add((run, benchCase, player, reference));

    public void Print(TextWriter output)
    {
        output.WriteLine();
        output.WriteLine("run  case                    player cores (X)   reference cores (X)   ratio  target      RSS MB player / ref  ratio  reported rate (error)");
        foreach (var (run, benchCase, player, reference) in _rows)
        {
            var ratio = reference is null ? double.NaN : player.Cores / reference.Cores;
            var memory = reference is null ? double.NaN : player.ResidentMegabytes / reference.ResidentMegabytes;
            var cpuTarget = benchCase.Paused ? $"<= {PausedCores:0.00} c" : $"<= {(benchCase.Interpolated ? InterpolatedRatio : PlainRatio):0.0}x";
            // A pause is held to an absolute load, the other cases to a ratio: 0.75 against 1.0
            // cores passes when interpolated but misses the plain limit.
            var cpuMet = benchCase.Paused ? player.Cores <= PausedCores : ratio <= (benchCase.Interpolated ? InterpolatedRatio : PlainRatio);
            var rate = benchCase.Paused
                ? F($"{player.ReportedRate,6:0.000} (still)")
                : F($"{player.ReportedRate,6:0.000} ({(player.ReportedRate / benchCase.Rate - 1) * 100,5:+0.0;-0.0;0.0}%)");
            // A pause has no wanted rate to divide by, so the slope itself must be near zero.
            // Otherwise 0.496 for a wanted 0.5 is -0.8 % and met, while 0.49 is -2 % and missed. A
            // NaN rate fails both tests.
            var rateMet = benchCase.Paused ? Math.Abs(player.ReportedRate) < 1e-3 : Math.Abs(player.ReportedRate / benchCase.Rate - 1) <= RateTolerance;
            // The field widths line up with the header literal above, so change both together.
            output.WriteLine(F($"{run,3}  {benchCase.Name,-22}  {player.Cores,6:0.000} ({player.XServerCores,5:0.000})  ")
                + (reference is null ? "      -               " : F($"{reference.Cores,9:0.000} ({reference.XServerCores,5:0.000})   "))
                + (benchCase.Paused ? "     -" : F($"{ratio,6:0.00}")) + F($"  {cpuTarget,-8} {(cpuMet ? "met" : "MISS"),-4}  {player.ResidentMegabytes,6:0} / ")
                + (reference is null ? "    -" : F($"{reference.ResidentMegabytes,5:0}"))
                + F($"  {memory,5:0.00}{(withReference ? memory <= 1 ? " met " : " MISS" : "     ")}  {rate} {(rateMet ? "met" : "MISS")}"));
        }
        output.WriteLine();
        // The limits are spelled out here as text and do not follow the constants.
        output.WriteLine("Targets: paused workout with the overlay up at most 0.05 cores; rates 1.0 and 1.5 at most 0.7x the reference; rate 0.5 "
            + "interpolated at most 0.8x the reference interpolating; resident memory at most the reference's; reported video rate within 1 % of the wanted one.");
    }

    /// <summary>
    /// Keeps the decimal point the same under every system locale.
    /// </summary>
    private static string F(FormattableString text) => text.ToString(CultureInfo.InvariantCulture);
}
