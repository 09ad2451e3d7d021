using System.Globalization;
using Trailcast.Tools.PlaybackBench;

// PlaybackBench [--seconds S] [--route DESCRIPTION.json] [--window WxH] [--rates 0.5,1,1.5] [--overlay] [--pass-timings]
// --overlay plays under the decoder test panel (a canvas with text that changes every frame);
// --pass-timings adds a third, timed pass per rate and prints where its drawn frames' time goes.
// Run under a display, e.g. xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run --project tools/PlaybackBench -c Release
var seconds = 10.0;
var root = Repository.Root();
var route = Path.Combine(root, "assets", "videos", "testvideo.json");
var (width, height) = (1920, 1080);
double[] rates = [0.5, 1.0, 1.5];
bool overlay = false, passTimings = false;
for (var a = 0; a < args.Length; a++)
{
    if (args[a] == "--seconds" && a + 1 < args.Length)
        seconds = double.Parse(args[++a], CultureInfo.InvariantCulture);
    else if (args[a] == "--route" && a + 1 < args.Length)
        route = Path.GetFullPath(args[++a]);
    else if (args[a] == "--window" && a + 1 < args.Length && args[a + 1].Split('x') is [var w, var h])
    {
        (width, height) = (int.Parse(w, CultureInfo.InvariantCulture), int.Parse(h, CultureInfo.InvariantCulture));
        a++;
    }
    else if (args[a] == "--rates" && a + 1 < args.Length)
        rates = args[++a].Split(',').Select(r => double.Parse(r, CultureInfo.InvariantCulture)).ToArray();
    else if (args[a] == "--overlay")
        overlay = true;
    else if (args[a] == "--pass-timings")
        passTimings = true;
    else
    {
        Console.Error.WriteLine("usage: PlaybackBench [--seconds S] [--route DESCRIPTION.json] [--window WxH] [--rates 0.5,1,1.5] [--overlay] [--pass-timings]");
        return 2;
    }
}
try
{
    return new PlaybackBenchmark(root, route, seconds, width, height, rates, overlay, passTimings).Run();
}
catch (BenchException exception)
{
    Console.Error.WriteLine("PlaybackBench: " + exception.Message);
    return 1;
}
