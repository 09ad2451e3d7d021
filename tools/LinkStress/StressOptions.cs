/*
 * Turns the command line into checked settings for the stress session, or throws a StressException
 * whose message Program prints before it returns 2. Parse starts from the field defaults and
 * overwrites them in argument order, so a repeated option keeps its last value, then checks the
 * combined result. Program sizes its results and worker threads from Runs and Parallel, and each
 * StressWorkout reads its paths, length and record rate from the same shared object.
 */
using System.Globalization;
using Trailcast.TestSupport;

namespace Trailcast.Tools.LinkStress;

/// <summary>A usage error or an unusable set-up, told in one line.</summary>
sealed class StressException(string message) : Exception(message);

/// <summary>Command line of the stress runner.</summary>
sealed class StressOptions
{
    public const string Usage =
        "usage: LinkStress [--runs N] [--parallel N] [--minutes M] [--video ROUTE.mp4] [--record-hz HZ] [--out FOLDER] [--player PATH]\n" +
        "  default route: assets/videos/stress720.mp4 (make it with: dotnet run --project tools/RouteGen -c Release --\n" +
        "  assets/videos/stress720.mp4 --height 720 --seconds 120); default output: test-output/link-stress";

    public int Runs = 1;
    public int Parallel = 1;
    public double Minutes = 10;
    public double RecordsPerSecond = 10;
    public string Video = Path.Combine(PlayerProcess.RepositoryRoot, "assets", "videos", "stress720.mp4");
    public string Player = PlayerProcess.ExecutablePath;
    public string OutputFolder = Path.Combine(PlayerProcess.RepositoryRoot, "test-output", "link-stress");

    public static StressOptions Parse(string[] args)
    {
        var o = new StressOptions();
        var c = CultureInfo.InvariantCulture;
        for (var a = 0; a < args.Length; a++)
        {
            // Advancing the loop's own index consumes the value, so it is not read as an option
            // next. With nothing left, the index stays put and the message names the option.
            string Next() => a + 1 < args.Length ? args[++a] : throw new StressException($"{args[a]} needs a value\n{Usage}");
            switch (args[a])
            {
                case "--runs": o.Runs = int.Parse(Next(), c); break;
                case "--parallel": o.Parallel = int.Parse(Next(), c); break;
                case "--minutes": o.Minutes = double.Parse(Next(), c); break;
                case "--record-hz": o.RecordsPerSecond = double.Parse(Next(), c); break;
                case "--video": o.Video = Path.GetFullPath(Next()); break;
                case "--out": o.OutputFolder = Path.GetFullPath(Next()); break;
                case "--player": o.Player = Path.GetFullPath(Next()); break;
                default: throw new StressException($"unexpected argument {args[a]}\n{Usage}");
            }
        }
        // Each run takes about a core and a half (player and screen); more than half the cores at once
        // leaves too little for the runs' own timing.
        var most = Math.Max(1, Environment.ProcessorCount / 2);
        // With 16 cores the limit is 8; a single core still allows 1. The requested number is
        // checked before it is lowered to the run count.
        if (o.Runs < 1 || o.Parallel < 1 || o.Parallel > most)
            throw new StressException($"--runs must be at least 1 and --parallel 1 to {most} on this machine");
        // The negated comparisons also refuse NaN, which a plain "<= 0" would let through.
        if (!(o.Minutes > 0) || !(o.RecordsPerSecond > 0))
            throw new StressException("--minutes and --record-hz must be positive");
        if (!File.Exists(o.Video))
            throw new StressException($"no route at {o.Video}\n{Usage}");
        if (!File.Exists(o.Player))
            throw new StressException($"no player at {o.Player}: build the solution first");
        // Further workers would find no run left to take: 4 workers for 2 runs become 2.
        o.Parallel = Math.Min(o.Parallel, o.Runs);
        return o;
    }
}
