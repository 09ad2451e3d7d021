namespace Trailcast.Screen;

/// <summary>A formatted number that is formatted again only when the number changes.</summary>
internal struct TextCache
{
    private double _value;
    private string? _text;

    /// <summary>The text for a value; <paramref name="format"/> runs only when the value differs from the last one.</summary>
    public string For(double value, Func<double, string> format)
    {
        if (_text is null || !_value.Equals(value))
        {
            _value = value;
            _text = format(value);
        }
        return _text;
    }
}
