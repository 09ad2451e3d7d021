/*
 * Measures what the right drawer's connect tab costs per frame as its device list grows. The
 * set-up composes the drawer, steps once, selects and shows the tab, then looks up its scroll
 * view. Each round sends both lists through the heart-rate device manager as JSON and has Measure
 * time each one standing and scrolled. Samples collect per count and scrolling mode, and the table
 * prints their medians.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Trailcast.Host;
using Trailcast.Overlay;
using Trailcast.Platform.Raylib;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Screen;

// The connect tab open in a 1920 x 1080 window, frames as fast as they come: a list of a few
// devices (the reference) against one of hundreds, first standing, then scrolled every frame.
// Run it on a display (xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project tools/DrawerBench).
var counts = new[] { 3, 300 };
var root = RepositoryRoot();
using var backend = new RaylibBackend(1920, 1080, "Trailcast drawer bench", fullscreen: false);
var engine = new Engine(new EngineOptions { Backend = backend, Clock = new RealClock(), ResourcesPath = Path.Combine(root, "assets") });
// Without a frame cap, a step's time is work and not waiting for the next frame slot.
engine.Application.TargetFrameRate = -1;
var assets = new WorkoutAssets(() => new TrailcastBridgeDefaultImpl());
assets.Set.Load();
var drawer = RightDrawerLayer.Compose(engine, assets, modals: null);
engine.Step();
drawer.Drawer.SelectTab(RightDrawerTabType.Connect);
drawer.Drawer.Show();
for (var i = 0; i < 60; i++)
    engine.Step();
var scroll = drawer.ConnectTab._contentPanel!.Parent!.GetComponent<ScrollView>()!;

// The two lists take turns, five rounds, so that the machine's other load falls on both alike.
const int Rounds = 5;
var samples = new Dictionary<(int Count, bool Scrolling), List<(double Mean, double P99)>>();
for (var round = 0; round < Rounds; round++)
{
    foreach (var count in counts)
    {
        TrailcastBridgeImpl.HeartRateDeviceManager.SetDevicesJson(DeviceList(count));
        // These frames are not timed, so the work of taking in the new list stays out of the
        // samples.
        for (var i = 0; i < 30; i++)
            engine.Step();
        foreach (var scrolling in new[] { false, true })
        {
            // The first round creates the case's list and later rounds append to it, so a case
            // ends with five samples.
            if (!samples.TryGetValue((count, scrolling), out var list))
                samples[(count, scrolling)] = list = [];
            list.Add(Measure(engine, scrolling ? scroll : null));
        }
    }
}

Console.WriteLine($"Connect tab in a 1920x1080 window: {Rounds} rounds of 300 unpaced frames per case, medians");
Console.WriteLine("devices  list      mean frame ms  p99 frame ms  vs 3 devices");
foreach (var scrolling in new[] { false, true })
{
    // Each mode has its own reference, so scrolled is compared with scrolled and the 3-device rows
    // read 1.00x.
    var reference = Median(samples[(counts[0], scrolling)].Select(s => s.Mean));
    foreach (var count in counts)
    {
        var mean = Median(samples[(count, scrolling)].Select(s => s.Mean));
        var p99 = Median(samples[(count, scrolling)].Select(s => s.P99));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{count,7}  {(scrolling ? "scrolled" : "standing"),-8}  {mean,13:0.00}  {p99,12:0.00}  {mean / reference,11:0.00}x"));
    }
}
return 0;

static (double Mean, double P99) Measure(Engine engine, ScrollView? scroll)
{
    var times = new List<double>(300);
    var clock = Stopwatch.StartNew();
    var last = clock.Elapsed;
    for (var frame = 0; frame < 300; frame++)
    {
        // Set before the step so that the step pays for the move. The sine starts mid-list,
        // reaches 1 near frame 63 and 0 near frame 188, so 300 frames pass both ends.
        if (scroll is not null)
            scroll.VerticalNormalizedPosition = 0.5f + 0.5f * MathF.Sin(frame / 40f);
        engine.Step();
        var now = clock.Elapsed;
        times.Add((now - last).TotalMilliseconds);
        last = now;
    }
    var mean = times.Average();
    times.Sort();
    // Needs the sorted list: of 300 times this takes index 297, the third slowest.
    return (mean, times[(int)(times.Count * 0.99)]);
}

static double Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToArray();
    // Five rounds give index 2, the true middle; an even count would give the upper of the two
    // middle values.
    return sorted[sorted.Length / 2];
}

static string DeviceList(int count)
{
    var json = new StringBuilder("[");
    // Type cycles through 0 to 3 and state through 0 to 2, so the pairs repeat every 12 devices;
    // device 5 has type 1 and state 2.
    for (var i = 0; i < count; i++)
        json.Append(CultureInfo.InvariantCulture, $"{(i > 0 ? "," : "")}{{\"id\":\"hr-{i}\",\"name\":\"Heart-rate sensor {i}\",\"type\":{i % 4},\"state\":{i % 3}}}");
    return json.Append(']').ToString();
}

static string RepositoryRoot()
{
    for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        if (File.Exists(Path.Combine(folder.FullName, "Trailcast.sln")))
            return folder.FullName;
    throw new InvalidOperationException("Run the bench from inside the repository.");
}
