using System.Numerics;

namespace Trailcast.Platform.Charts;

/// <summary>
/// A series' thinned points, scaled to the chart's local units but not yet placed (add the
/// mapping's offset). Built once, then only extended while the series only appends and the scale
/// stays: scrolling keeps it; a clear or a new scale rebuilds it. So a steady frame costs nothing
/// here whatever the history.
/// </summary>
internal sealed class SeriesGeometry
{
    private readonly List<Vector2> _points = [];
    private int _sourceCount;
    private int _generation = -1;
    private Vector2 _scale;
    private float _sampleDistance;
    private PointSampling _sampling;

    // The bucket the last drawn point stands for: where it starts along x, how many points it merges and their sum.
    private float _bucketStart;
    private int _bucketCount;
    private Vector2 _bucketSum;

    /// <summary>The thinned points, scaled (local units less the mapping's offset), x non-decreasing.</summary>
    public IReadOnlyList<Vector2> Points => _points;

    /// <summary>Brings the geometry up to the series' points at a scale; true when it changed.</summary>
    public bool Update(LineSeries series, Vector2 scale)
    {
        var source = series.Points;
        if (_generation != series.Generation || _scale != scale || _sampleDistance != series.SampleDistance
            || _sampling != series.Sampling || _sourceCount > source.Count)
        {
            _points.Clear();
            _sourceCount = 0;
            _bucketCount = 0;
            _generation = series.Generation;
            _scale = scale;
            _sampleDistance = series.SampleDistance;
            _sampling = series.Sampling;
        }
        if (_sourceCount == source.Count)
            return false;
        for (var i = _sourceCount; i < source.Count; i++)
            Append(source[i] * scale);
        _sourceCount = source.Count;
        return true;
    }

    private void Append(Vector2 point)
    {
        if (_sampleDistance <= 0 || _bucketCount == 0 || point.X - _bucketStart >= _sampleDistance)
        {
            _points.Add(point);
            _bucketStart = point.X;
            _bucketCount = 1;
            _bucketSum = point;
            return;
        }
        _bucketCount++;
        _bucketSum += point;
        if (_sampling == PointSampling.Average)
            _points[^1] = _bucketSum / _bucketCount;
        else if (point.Y > _points[^1].Y)
            _points[^1] = point;
    }
}
