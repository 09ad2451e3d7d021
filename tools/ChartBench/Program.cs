using System.Globalization;
using Trailcast.Tools.ChartBench;

// ChartBench [--seconds S] [--rounds N]
// The workout chart's cost per frame with 1 minute, 10 minutes and 2 hours of history, as ratios
// against 1 minute measured side by side in the same run (the median of the rounds), with and
// without a program. Headless: the figure is the module's and the toolkit's CPU per frame (ticks,
// simplification, the drawn geometry and the quads handed to the renderer), not the GPU's.
var seconds = 30f;
var rounds = 5;
for (var a = 0; a < args.Length; a++)
{
    if (args[a] == "--seconds" && a + 1 < args.Length)
        seconds = float.Parse(args[++a], CultureInfo.InvariantCulture);
    else if (args[a] == "--rounds" && a + 1 < args.Length)
        rounds = int.Parse(args[++a], CultureInfo.InvariantCulture);
    else
    {
        Console.Error.WriteLine("usage: ChartBench [--seconds S] [--rounds N]");
        return 2;
    }
}

(string Name, float History)[] checkpoints = [("1 min", 60), ("10 min", 600), ("2 h", 7200)];
foreach (var withProgram in new[] { false, true })
{
    var times = checkpoints.ToDictionary(c => c.Name, _ => new List<double>());
    var shape = new Dictionary<string, (int Quads, int Points)>();
    // Warm-up round, not counted: the JIT and the pools settle.
    new ChartRig(600, withProgram).MicrosecondsPerFrame(2);
    for (var round = 0; round < rounds; round++)
    {
        foreach (var (name, history) in checkpoints)
        {
            var rig = new ChartRig(history, withProgram);
            times[name].Add(rig.MicrosecondsPerFrame(seconds));
            shape[name] = (rig.QuadsPerFrame, rig.DrawnPoints);
            rig.Quit();
        }
    }
    var reference = Median(times["1 min"]);
    Console.WriteLine(withProgram ? "With a program (80 intervals of 90 s):" : "Without a program:");
    foreach (var (name, _) in checkpoints)
    {
        var median = Median(times[name]);
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,-7} {1,8:F1} us/frame  ratio {2:F2}  ({3} quads, {4} points in the series)",
            name, median, median / reference, shape[name].Quads, shape[name].Points));
    }
}
return 0;

static double Median(List<double> values)
{
    var sorted = values.Order().ToArray();
    return sorted[sorted.Length / 2];
}
