using System.Collections;
using System.Numerics;
using Trailcast;
using Trailcast.Platform.Charts;
using Trailcast.Platform.Rendering;
using Trailcast.Platform.Scene;
using Trailcast.Platform.Scene.Routines;
using Trailcast.Platform.UI;
using Trailcast.Workout;

namespace Movra;

/// <summary>
/// The workout profile: the burn rate actually produced (series "actual") against the program's
/// planned targets (series "expected", filled steps from the needle on), both on the burn-rate
/// scale, with a white needle at the newest point. The x axis is workout time and scrolls inside a
/// fixed window. Every 0.5 s, when the shared history has a new sample, it simplifies the actual
/// line (Ramer-Douglas-Peucker in chart pixels, the whole history across the width) and sets the
/// visible range. The line is drawn straight from the shared history, which stays within a fixed
/// memory by merging old stretches into their extremes; the simplification redoes only its last run
/// of samples, so a tick costs the same after two hours as after one minute. The chart is sized to
/// whole screen pixels and drawn one unit per pixel.
/// Sits on the element the chart fills; main thread only.
/// </summary>
public sealed class WorkoutChart : Component, IRectSizeChangedHandler
{
    public const string ExpectedSeriesName = "expected";
    public const string ActualSeriesName = "actual";

    /// <summary>Samples per run of the simplification (two minutes); the runs' ends are always kept.</summary>
    public const int SimplificationRun = 240;

    /// <summary>How much the history's span grows before the whole line is simplified again at the new scale.</summary>
    public const float RescaleShare = 0.02f;

    // Design-time references and settings.
    public LineChart? _lineChart;
    public float _expectedLineWidth = 1.4f;
    public Color _expectedLineColor = Color.FromUnit(0.61f, 0.82f, 0.94f);
    public Color _expectedFillColor = Color.FromUnit(0.61f, 0.82f, 0.94f, 0.1f);
    public float _actualLineWidth = 2;
    public Color _actualLineColor = Color.FromUnit(0.73f, 0.55f, 0.83f);
    public float _updateIntervalInSeconds = 0.5f;
    public float m_MaxTimeWindow = 600;
    public float m_FixedProgressIndicatorRatio = 0.6f;
    public BurnRateTachTypeVariable? _burnRateTachTypeVariable;
    public WorkoutProgramVariable? _workoutProgramVariable;
    public StreamDataVariable? _streamDataVariable;
    public float m_LineSimplificationTolerence = 0.5f;

    // Run-time state.
    private BurnRateTach _burnRateTach = BurnRateTach.OfType(BurnRateTachType.Intermediate);
    private WorkoutProgram? _workoutProgram;
    private StreamData? _lastStreamData;
    private float m_ProgramDuration = -1;
    private LineSeries? _expectedSerie;
    private LineSeries? _actualSerie;
    private bool _dimensionsChanged;
    private Routine? _updateLoop;
    private WaitForSeconds? _wait;
    // The simplification: the kept indices, the history and pixel mapping they were made for, scratch.
    private readonly List<int> _kept = [];
    private readonly List<int> _runKept = [];
    private int _simplifiedCount;
    private int _simplifiedSettled;
    private int _simplifiedLayout;
    private float _simplifiedSpan = 1;
    private Vector2 _simplifiedSize;
    private Vector2[] _pixels = [];

    /// <summary>The total duration of the program's timed target intervals; 0 without a program, -1 before one was looked at.</summary>
    public float ProgramDuration => m_ProgramDuration;

    protected override void OnCreate()
    {
        if (_lineChart is not null)
            _lineChart.AfterSeriesDrawn = DrawNeedle;
    }

    protected override void OnStart()
    {
        _burnRateTach = BurnRateTach.OfType(_burnRateTachTypeVariable?.Value ?? BurnRateTachType.Intermediate);
        if (_lineChart is not null)
        {
            _lineChart.RemoveAllSeries();
            _actualSerie = _lineChart.AddSeries(new LineSeries(ActualSeriesName)
            {
                Width = _actualLineWidth,
                Color = _actualLineColor,
                SampleDistance = 2,
                Sampling = PointSampling.Average,
            });
            _expectedSerie = _lineChart.AddSeries(new LineSeries(ExpectedSeriesName)
            {
                Width = _expectedLineWidth,
                Color = _expectedLineColor,
                ShowArea = true,
                AreaColor = _expectedFillColor with { A = 255 },
                AreaOpacity = _expectedFillColor.Alpha,
                SampleDistance = 0,
                Sampling = PointSampling.Peak,
            });
        }
        // A chart made late shows the whole history at once; its first tick finds no new sample.
        _lastStreamData = _streamDataVariable?.LatestValue;
        // Sized before the first simplification, which works in the chart's pixels.
        FitToScreenPixels();
        Simplify();
        _updateLoop ??= StartRoutine(UpdateLoop());
    }

    protected override void OnDestroy() => StopRoutine(_updateLoop);

    public void OnRectSizeChanged()
    {
        FitToScreenPixels();
        _dimensionsChanged = true;
    }

    /// <summary>The chart value of a burn rate: its place on the scale, 0 to 100.</summary>
    public float ChartValue(float burnRate) => 100 * _burnRateTach.GetDisplayBias(burnRate);

    /// <summary>One update: the newest sample, the program, the visible range and the expected line.</summary>
    public void Tick()
    {
        var latest = _streamDataVariable?.LatestValue;
        var newData = !ReferenceEquals(latest, _lastStreamData);
        if (newData)
            _lastStreamData = latest;
        var program = _workoutProgramVariable?.Value;
        var newProgram = !ReferenceEquals(program, _workoutProgram) || m_ProgramDuration < 0;
        if (newProgram)
        {
            _workoutProgram = program;
            m_ProgramDuration = TimedTargetDuration(program);
        }
        if (_dimensionsChanged)
        {
            // A new size changes the pixels the line is simplified in: simplify again.
            _dimensionsChanged = false;
            Simplify();
            AutoScroll();
            RebuildExpectedLine();
            return;
        }
        if (newData)
            Simplify();
        AutoScroll();
        if (newData || newProgram)
            RebuildExpectedLine();
    }

    private IEnumerator UpdateLoop()
    {
        _wait ??= new WaitForSeconds(_updateIntervalInSeconds);
        while (true)
        {
            Tick();
            yield return _wait;
        }
    }

    private static float TimedTargetDuration(WorkoutProgram? program)
    {
        var duration = 0f;
        foreach (var interval in program?.GetSubIntervals() ?? [])
            if (interval.GetType() == typeof(WorkoutSubIntervalTimeTarget))
                duration += ((WorkoutSubIntervalTimeTarget)interval).DurationSeconds;
        return duration;
    }

    // Simplifies the history in chart pixels (the whole time span across the width) and puts the
    // kept points, as (time s, chart value 0-100), into the actual series. The work is bounded
    // whatever the history: the line is simplified in runs of SimplificationRun points between fixed
    // anchors, so new samples redo only the run from the first point that may have changed (the
    // history's newest stretch), and the whole history is mapped and simplified again only when its
    // span has grown by RescaleShare since (or the chart's size changed), as the pixels per second
    // then change visibly, or when the history merged its stretches or was cleared.
    private void Simplify()
    {
        var history = _streamDataVariable?.GetHistoryValues();
        if (_actualSerie is null || _lineChart is null || history is null)
            return;
        var grid = _lineChart.GridRect(_lineChart.Rect.Rect);
        var size = new Vector2(grid.Width, grid.Height);
        var count = history.Count;
        var lastTime = count == 0 ? 1 : Math.Max(1, history[count - 1].X);
        var unchanged = Math.Min(_simplifiedCount, _simplifiedSettled);
        var from = (Math.Max(unchanged, 1) - 1) / SimplificationRun * SimplificationRun;
        if (_kept.Count == 0 || size != _simplifiedSize || lastTime > _simplifiedSpan * (1 + RescaleShare) || history.Layout != _simplifiedLayout)
        {
            from = 0;
            _simplifiedSpan = lastTime;
            _simplifiedSize = size;
            _kept.Clear();
        }
        while (_kept.Count > 0 && _kept[^1] >= from)
            _kept.RemoveAt(_kept.Count - 1);
        if (_pixels.Length < count)
            Array.Resize(ref _pixels, Math.Max(count, _pixels.Length * 2));
        for (var i = from; i < count; i++)
        {
            var point = history[i];
            _pixels[i] = new Vector2(size.X * point.X / _simplifiedSpan, size.Y * ChartValue(point.Y) / 100);
        }
        for (var start = from; start < count; start += SimplificationRun)
        {
            var end = Math.Min(start + SimplificationRun, count - 1);
            LineSimplification.Simplify(_pixels.AsSpan(start, end - start + 1), m_LineSimplificationTolerence, _runKept);
            foreach (var index in _runKept)
                if (_kept.Count == 0 || _kept[^1] < start + index)
                    _kept.Add(start + index);
            if (end == count - 1)
                break;
        }
        _simplifiedCount = count;
        _simplifiedSettled = history.SettledCount;
        _simplifiedLayout = history.Layout;
        _actualSerie.Clear();
        foreach (var index in _kept)
        {
            var point = history[index];
            _actualSerie.Add(point.X, ChartValue(point.Y));
        }
    }

    private void AutoScroll()
    {
        if (_lineChart is null)
            return;
        var dataMax = _actualSerie?.MaxX ?? 0;
        var window = m_MaxTimeWindow;
        float min = 0, max;
        if (m_ProgramDuration > 0)
        {
            max = Math.Max(m_ProgramDuration, dataMax);
            if (window < max - min)
            {
                var newest = _lastStreamData?.elapsedTime ?? 0;
                if (newest <= min + window * m_FixedProgressIndicatorRatio)
                {
                    max = window;
                }
                else
                {
                    max = Math.Min(max, newest + window * (1 - m_FixedProgressIndicatorRatio));
                    min = max - window;
                }
            }
        }
        else
        {
            max = dataMax;
            if (window < max - min)
                min = max - window;
            else
                max = min + window;
        }
        _lineChart.SetFixedXRange(MathF.Round(min, MidpointRounding.ToEven), MathF.Round(max, MidpointRounding.ToEven));
    }

    private void RebuildExpectedLine()
    {
        if (_expectedSerie is null || _lineChart is null)
            return;
        _expectedSerie.Clear();
        var end = _lineChart.XMax;
        var now = _lastStreamData?.elapsedTime ?? 0;
        var intervals = _workoutProgram?.GetSubIntervals();
        if (intervals is { Length: > 0 })
        {
            var start = 0f;
            foreach (var interval in intervals)
            {
                if (interval.GetType() != typeof(WorkoutSubIntervalTimeTarget))
                    continue;
                var timed = (WorkoutSubIntervalTimeTarget)interval;
                if (start >= end)
                    break;
                var stop = Math.Min(start + timed.DurationSeconds, end);
                var value = ChartValue((float)timed.DispTarget);
                if (now <= start)
                {
                    _expectedSerie.Add(start, value);
                    _expectedSerie.Add(stop, value);
                }
                else if (now <= stop)
                {
                    _expectedSerie.Add(now, value);
                    _expectedSerie.Add(stop, value);
                }
                start = stop;
            }
        }
        else if (now < m_MaxTimeWindow)
        {
            _expectedSerie.Add(now, 0);
            _expectedSerie.Add(m_MaxTimeWindow, 0);
        }
    }

    // The needle: a white line up the grid at the newest drawn point, with a small arrowhead on top.
    private void DrawNeedle(LineChartOverlay overlay)
    {
        if (_actualSerie?.LastDrawnPoint is not { } last)
            return;
        var x = MathF.Round(last.X, MidpointRounding.ToEven);
        var grid = overlay.Grid;
        var top = grid.Bottom;
        var context = overlay.Context;
        var white = Color.White.WithAlpha(context.Alpha);
        context.Line(new Vector2(x, grid.Y), new Vector2(x, top), 1.5f, white);
        // y is up here: the arrowhead's point is 1 above the top, its base 5 below.
        context.FillQuad(new Vector2(x, top + 1), new Vector2(x + 6, top - 5), new Vector2(x - 6, top - 5), new Vector2(x, top + 1), white);
    }

    // Sizes the chart to whole screen pixels of the element it fills and draws it one unit per pixel.
    private void FitToScreenPixels()
    {
        if (_lineChart is null || GetComponent<RectElement>() is not { } area || Canvas.RootOf(SceneObject) is not { } canvas)
            return;
        Span<Vector2> corners = stackalloc Vector2[4];
        area.GetScreenCorners(corners);
        float minX = float.MaxValue, maxX = float.MinValue, minY = float.MaxValue, maxY = float.MinValue;
        foreach (var corner in corners)
        {
            minX = Math.Min(minX, corner.X);
            maxX = Math.Max(maxX, corner.X);
            minY = Math.Min(minY, corner.Y);
            maxY = Math.Max(maxY, corner.Y);
        }
        var width = MathF.Round(maxX - minX, MidpointRounding.ToEven);
        var height = MathF.Round(maxY - minY, MidpointRounding.ToEven);
        var scale = canvas.ScaleFactor;
        var chart = _lineChart.Rect;
        chart.SetSizeWithCurrentAnchors(Axis.Horizontal, width);
        chart.SetSizeWithCurrentAnchors(Axis.Vertical, height);
        chart.LocalScale = scale > 0 ? new Vector2(1 / scale) : Vector2.One;
    }
}
