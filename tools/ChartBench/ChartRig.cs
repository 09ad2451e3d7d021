using System.Diagnostics;
using System.Numerics;
using Movra;
using Trailcast.Platform.Backend;
using Trailcast.Platform.Charts;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Trailcast.Tools.ChartBench;

/// <summary>
/// One workout chart as the profile cell holds it (600 x 80 units on a full-HD canvas), on a
/// headless engine whose renderer takes the quads, created after a history of a given length, as
/// a chart made late in the workout is. Its frames then run on the fixed 1/60 s clock with a new
/// sample every 0.5 s, as the data stream adds them.
/// </summary>
internal sealed class ChartRig
{
    private readonly Engine _engine;
    private readonly StreamDataVariable _history = new();
    private float _time;

    public ChartRig(float historySeconds, bool withProgram)
    {
        _engine = new Engine(new EngineOptions { Backend = new NullBackend(1920, 1080), Clock = new FixedStepClock() });
        var canvas = _engine.CreateCanvas("Canvas");
        var area = canvas.SceneObject.CreateElement("chartArea", new Vector2(600, 80));
        var chart = area.SceneObject.CreateElement("lineChart", Vector2.Zero).SceneObject.AddComponent(new LineChart { HorizontalGridLines = 3 });
        var program = new WorkoutProgramVariable();
        if (withProgram)
            program.Value = new WorkoutProgram([.. Enumerable.Range(0, 80).Select(i =>
                (WorkoutSubInterval)new WorkoutSubIntervalTimeTarget(i % 2 == 0 ? IntervalState.Sprint : IntervalState.Recover, i, 0, 90, i % 2 == 0 ? 22 : 8, 0, 0))]);
        for (; _time <= historySeconds; _time += 0.5f)
            _history.Add(new StreamData(_time, BurnRate(_time)));
        area.SceneObject.AddComponent(new WorkoutChart { _lineChart = chart, _streamDataVariable = _history, _workoutProgramVariable = program });
        Chart = chart;
        _engine.Step(2);
    }

    public LineChart Chart { get; }

    /// <summary>Runs frames for a span of workout seconds and answers the mean wall time per frame in microseconds.</summary>
    public double MicrosecondsPerFrame(float seconds)
    {
        var frames = (int)(seconds * 60);
        var watch = Stopwatch.StartNew();
        for (var frame = 0; frame < frames; frame++)
        {
            if (frame % 30 == 0)
            {
                _history.Add(new StreamData(_time, BurnRate(_time)));
                _time += 0.5f;
            }
            _engine.Step();
        }
        return watch.Elapsed.TotalMicroseconds / frames;
    }

    /// <summary>The quads the last frame drew.</summary>
    public int QuadsPerFrame => ((NullRenderer)_engine.Backend.Renderer).QuadsThisFrame;

    public int DrawnPoints => Chart.Series.Sum(s => s.Points.Count);

    public void Quit()
    {
        _engine.Application.Quit();
        _engine.Step();
    }

    // A noisy interval rider: the noise keeps the simplification from folding the line away.
    private static float BurnRate(float t) =>
        (t / 90 % 2 < 1 ? 22 : 8) + 2.5f * MathF.Sin(t / 3.1f) + 1.3f * MathF.Sin(t * 1.7f);
}
