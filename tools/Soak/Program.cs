using System.Diagnostics;
using System.Globalization;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Scene;
using Trailcast.Screen;
using Trailcast.TestSupport.Host;
using Trailcast.Tools.Soak;

// soak [MINUTES]: a workout of that many minutes (120 by default) on the headless clock at 60 frames
// a second, with the whole interface composed and a busy host; prints, every 10 minutes of workout,
// the managed heap after a full collection, the process's working set, and the bytes allocated per
// frame: over all frames, and over the frames in which the host sent nothing.
var minutes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 120;
const double FrameSeconds = 1.0 / 60;

InteropState.Reset();
var dataFolder = Directory.CreateTempSubdirectory("trailcast-soak-").FullName;
var engine = new Engine(new EngineOptions { Clock = new FixedStepClock(FrameSeconds), PersistentDataPath = dataFolder });
engine.Application.SimulateReachability(NetworkReachability.ReachableViaLocalAreaNetwork);
var quietHost = QuietHost.Install();
var library = new HostNativeLibrary("TrailcastBridge");
NativeLibraries.Register(library);
FakeLaunchIntent.Install("uses_metric_system=true");
var scene = WorkoutScene.Compose(engine, new WorkoutAssets());
engine.Step();
var host = new BusyHost(scene, library);

Console.WriteLine("minute  heap-after-GC(KB)  working-set(MB)  bytes/frame(all)  bytes/frame(no input)  frames/s(wall)");
var frames = (long)(minutes * 60 / FrameSeconds);
var framesPerReport = (long)(10 * 60 / FrameSeconds);
long allocatedAll = 0, allocatedQuiet = 0, quietFrames = 0;
var wall = Stopwatch.StartNew();
var wallAtReport = 0.0;
for (var frame = 1L; frame <= frames; frame++)
{
    var sent = host.SendDue(frame * FrameSeconds);
    var before = GC.GetAllocatedBytesForCurrentThread();
    engine.Step();
    var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
    allocatedAll += allocated;
    if (!sent)
    {
        allocatedQuiet += allocated;
        quietFrames++;
    }
    if (frame % framesPerReport == 0 || frame == frames)
    {
        var window = frame % framesPerReport == 0 ? framesPerReport : frame % framesPerReport;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        var heap = GC.GetTotalMemory(forceFullCollection: true) / 1024;
        var workingSet = Process.GetCurrentProcess().WorkingSet64 / (1024 * 1024);
        var seconds = wall.Elapsed.TotalSeconds;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{frame * FrameSeconds / 60,6:0}  {heap,17}  {workingSet,15}  {(double)allocatedAll / window,16:0.0}  {(quietFrames == 0 ? 0 : (double)allocatedQuiet / quietFrames),21:0.0}  {window / (seconds - wallAtReport),14:0}"));
        wallAtReport = seconds;
        allocatedAll = allocatedQuiet = quietFrames = 0;
    }
}
Console.WriteLine($"sent: {host}; host calls answered: {quietHost.Calls}");
engine.Application.Quit();
engine.Step();
Directory.Delete(dataFolder, recursive: true);
