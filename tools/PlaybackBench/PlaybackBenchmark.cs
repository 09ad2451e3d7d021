using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Trailcast.Platform.Interop;
using Trailcast.Platform.Raylib;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Screen;
using Trailcast.Video;

namespace Trailcast.Tools.PlaybackBench;

/// <summary>
/// Plays the route at rates 0.5, 1.0 and 1.5 in a real window through the player's own video layer
/// (interpolation on below 1): unpaced for display frames per second, the 99th percentile frame
/// time and the video frames shown against those the rate should show; then paced at 60 frames a
/// second for CPU seconds per second and per decoded frame, with the software rasteriser's share apart
/// (it is the GPU's work on a machine without one). In the same run, the CPU per frame of
/// ffmpeg decoding the same route. With the overlay, the decoder test panel draws over the video;
/// with pass timings, a third pass per rate, paced as the second, times every drawn frame's passes.
/// </summary>
internal sealed class PlaybackBenchmark(string root, string route, double seconds, int width, int height, double[] rates,
    bool overlay, bool passTimings)
{
    public int Run()
    {
        if (!File.Exists(route))
            throw new BenchException($"no route description at {route}; ./run makes the demo route");
        var description = File.ReadAllText(route);
        // The description names its video by URL or by a path relative to its own folder.
        var url = JsonDocument.Parse(description).RootElement.GetProperty("url").GetString()!;
        var video = Uri.TryCreate(url, UriKind.Absolute, out var absolute) ? absolute.LocalPath : Path.Combine(Path.GetDirectoryName(route)!, url);
        Repository.InstallPlugin(root);
        // A host hands over an absolute URL; the demo route's description names its video relatively.
        var handedOver = JsonNode.Parse(description)!.AsObject();
        handedOver["url"] = new Uri(Path.GetFullPath(video)).AbsoluteUri;
        PlayerActivity.Install(LaunchExtras.Empty.With("video_info=" + handedOver.ToJsonString()));

        var results = new List<RateResult>();
        using (var backend = new RaylibBackend(width, height, "Trailcast playback bench", fullscreen: false))
        {
            foreach (var rate in rates)
                results.Add(Measure(backend, rate));
        }
        var (ffmpegPerFrame, ffmpegFrames) = FfmpegReference.Measure(video);

        Console.WriteLine($"Playback of {Path.GetFileName(video)} in a {width}x{height} window{(overlay ? " under the test panel" : "")}, {seconds:0} s unpaced then {seconds:0} s at 60 fps per rate");
        Console.WriteLine("                                                                    at 60 fps: CPU s/s                 CPU ms per decoded frame (vs ffmpeg)    at 60 fps");
        Console.WriteLine("rate  mode          display fps  p99 frame ms  frames shown/expected       all  software GPU  player          all            player    presented/s");
        foreach (var r in results)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{r.Rate,4:0.0}  {(r.Interpolating ? "interpolated" : "plain"),-12}  {r.DisplayFps,11:0.0}  {r.P99Milliseconds,12:0.0}  {r.Shown,9} / {r.Expected,-9:0}  {r.CpuPerSecond,8:0.00}  {r.RasteriserCpuPerSecond,12:0.00}  {r.PlayerCpuPerSecond,6:0.00}  {r.CpuPerDecodedFrame * 1000,8:0.0} ({r.CpuPerDecodedFrame / ffmpegPerFrame,5:0.0}x)  {r.PlayerCpuPerDecodedFrame * 1000,7:0.00} ({r.PlayerCpuPerDecodedFrame / ffmpegPerFrame,4:0.00}x)  {r.PresentedPerSecond,9:0.0}"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"ffmpeg -i {Path.GetFileName(video)} -f null -: {ffmpegPerFrame * 1000:0.00} CPU ms per frame over {ffmpegFrames} frames (median of {FfmpegReference.Runs} runs)"));
        if (PluginFrameCost.Measure(root, video) is { } decodeOnly)
            Console.WriteLine("decoding and presenting alone (native/videoplugin frame cost bench, same route): " + decodeOnly);
        Console.WriteLine("Targets: at least 60 display fps at every rate; CPU per decoded frame at most 1.5x ffmpeg's. \"software GPU\" is the "
            + "time of the driver's rasteriser threads, which draw on the CPU when there is no graphics card; \"player\" is everything else.");
        if (passTimings)
            PrintPassTimings(results);
        return 0;
    }

    private void PrintPassTimings(List<RateResult> results)
    {
        Console.WriteLine();
        Console.WriteLine($"Where a drawn frame's time goes ({seconds:0} s at 60 fps per rate, the GL work finished after every pass; wall ms per drawn frame):");
        foreach (var r in results)
        {
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"rate {r.Rate:0.0} {(r.Interpolating ? "interpolated" : "plain")}: {r.TimedFrames} frames drawn ({r.TimedFrames / seconds:0.0} a second)"));
            double passes = 0;
            foreach (var pass in r.Passes!)
            {
                passes += pass.Milliseconds;
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {pass.Name,-52} {pass.Milliseconds / r.TimedFrames,7:0.00} ms   {pass.Runs / (double)r.TimedFrames,5:0.00} runs per frame"));
            }
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {"all passes",-52} {passes / r.TimedFrames,7:0.00} ms"));
        }
    }

    private RateResult Measure(RaylibBackend backend, double rate)
    {
        var engine = new Engine(new EngineOptions { Backend = backend, Clock = new RealClock(), ResourcesPath = Path.Combine(root, "assets") });
        PerfTestScene? panel = null;
        VideoPlayerView view;
        if (overlay)
        {
            panel = PerfTestScene.Compose(engine);
            view = panel.Video.View;
        }
        else
        {
            view = VideoLayer.Compose(engine, launchParameters: null).View;
        }
        var loading = Stopwatch.StartNew();
        while (!(view.decoder is { TotalDurationUs: > 0, Ready: true }) && loading.Elapsed.TotalSeconds < 30)
            engine.Step();
        var decoder = view.decoder ?? throw new BenchException("the player view made no decoder");
        if (decoder.TotalDurationUs <= 0)
            throw new BenchException("the route did not load within 30 s");
        // The loop is paced here, not by the window, so that waiting costs no CPU.
        engine.Application.TargetFrameRate = -1;
        // The panel holds a standing video until its rate is chosen, as a tap on a rate button does.
        if (panel is not null)
            panel.Controls.SetRate(rate);
        else
            decoder.SetRate(rate);
        for (var i = 0; i < 30; i++)
            engine.Step();

        var capacity = Run(engine, decoder, paced: false);
        var paced = Run(engine, decoder, paced: true);
        IReadOnlyList<PassTime>? passes = null;
        var timedFrames = 0;
        if (passTimings)
        {
            var timings = backend.Timings = new PassTimings();
            Run(engine, decoder, paced: true);
            backend.Timings = null;
            (passes, timedFrames) = (timings.Passes, Math.Max(1, timings.FramesDrawn));
        }
        var interpolating = decoder.Interpolation;
        var decodedPerSecond = rate * decoder.FrameRate;
        foreach (var rootObject in engine.RootObjects.ToArray())
            rootObject.Destroy();
        engine.Step();
        return new RateResult(rate, interpolating, capacity.Fps, capacity.P99, capacity.Shown, capacity.Expected(rate, decoder.FrameRate),
            paced.CpuPerSecond, paced.RasteriserCpuPerSecond, decodedPerSecond, paced.PresentedPerSecond)
        {
            Passes = passes,
            TimedFrames = timedFrames,
        };
    }

    // Frames for the set time, as fast as they come or at 60 a second; what they cost and showed.
    private Pass Run(Engine engine, VideoDecoder decoder, bool paced)
    {
        var frameTimes = new List<double>();
        var process = Process.GetCurrentProcess();
        process.Refresh();
        var cpuBefore = process.TotalProcessorTime;
        var rasteriserBefore = ThreadCpu.SoftwareRasteriser();
        var clock = Stopwatch.StartNew();
        var shown = 0;
        var presentedBefore = engine.FramesPresented;
        var lastName = CurrentFrameName(decoder);
        var last = clock.Elapsed;
        for (var frame = 1; clock.Elapsed.TotalSeconds < seconds; frame++)
        {
            engine.Step();
            var now = clock.Elapsed;
            frameTimes.Add((now - last).TotalMilliseconds);
            var name = CurrentFrameName(decoder);
            if (name != lastName)
                shown++;
            lastName = name;
            if (paced && TimeSpan.FromSeconds(frame / 60.0) - clock.Elapsed is { Ticks: > 0 } wait)
                Thread.Sleep(wait);
            last = clock.Elapsed;
        }
        var wall = clock.Elapsed.TotalSeconds;
        process.Refresh();
        var cpu = (process.TotalProcessorTime - cpuBefore).TotalSeconds;
        var rasteriser = ThreadCpu.Between(rasteriserBefore, ThreadCpu.SoftwareRasteriser());
        frameTimes.Sort();
        return new Pass(frameTimes.Count / wall, frameTimes[(int)(frameTimes.Count * 0.99)], shown, wall, cpu / wall, rasteriser / wall,
            (engine.FramesPresented - presentedBefore) / wall);
    }

    private readonly record struct Pass(double Fps, double P99, int Shown, double Seconds, double CpuPerSecond, double RasteriserCpuPerSecond, double PresentedPerSecond)
    {
        public double Expected(double rate, int frameRate) => rate * Seconds * frameRate;
    }

    // A new decoded frame comes in a new ring texture: the name of the frame on show tells them apart.
    private static int CurrentFrameName(VideoDecoder decoder) =>
        (decoder.Interpolation ? decoder.GetInterpolatedTexture0() : decoder.GetTexture() as Texture2D)?.NativeName ?? 0;

    private sealed record RateResult(double Rate, bool Interpolating, double DisplayFps, double P99Milliseconds, int Shown, double Expected,
        double CpuPerSecond, double RasteriserCpuPerSecond, double DecodedPerSecond, double PresentedPerSecond)
    {
        public double CpuPerDecodedFrame => CpuPerSecond / DecodedPerSecond;

        public double PlayerCpuPerSecond => CpuPerSecond - RasteriserCpuPerSecond;

        public double PlayerCpuPerDecodedFrame => PlayerCpuPerSecond / DecodedPerSecond;

        public IReadOnlyList<PassTime>? Passes { get; init; }

        public int TimedFrames { get; init; }
    }
}
