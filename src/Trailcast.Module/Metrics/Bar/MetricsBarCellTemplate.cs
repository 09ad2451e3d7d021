using Trailcast.Platform.Scene;

namespace Movra;

/// <summary>The design-time template of one metric kind's cell: the kind it shows, known without making a cell.</summary>
public sealed class MetricsBarCellTemplate
{
    private readonly Template<MetricsBarCell> _template;

    public MetricsBarCellTemplate(MetricType metricType, Func<SceneObject, MetricsBarCell> build)
    {
        MetricType = metricType;
        _template = new Template<MetricsBarCell>(build);
    }

    public MetricType MetricType { get; }

    public MetricsBarCell Instantiate(SceneObject parent) => _template.Instantiate(parent);
}
