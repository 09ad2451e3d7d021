namespace Movra;

/// <summary>One pair of the display-name table: a metric kind and the localization key of its name.</summary>
public struct MetricName
{
    public MetricType metricType;
    public string name;

    public MetricName(MetricType metricType, string name)
    {
        this.metricType = metricType;
        this.name = name;
    }
}
