using System.Globalization;
using System.Text.Json;

namespace Trailcast.Platform.Interop;

/// <summary>
/// The launch intent's extras: booleans, numbers, strings and int arrays by key. Read from a JSON
/// object file and from key=value pairs on the command line. Immutable once built; any thread.
/// </summary>
public sealed class LaunchExtras
{
    private readonly Dictionary<string, ExtraValue> _values;

    private LaunchExtras(Dictionary<string, ExtraValue> values) => _values = values;

    public static readonly LaunchExtras Empty = new([]);

    /// <summary>The keys present, in no particular order.</summary>
    public IEnumerable<string> Keys => _values.Keys;

    public bool Contains(string key) => _values.ContainsKey(key);

    internal bool TryGet(string key, out ExtraValue value) => _values.TryGetValue(key, out value);

    /// <summary>Builds extras from the text of a JSON object; throws <see cref="FormatException"/> naming the fault.</summary>
    public static LaunchExtras ParseJsonObject(string json, LaunchExtras? onTopOf = null)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = false, MaxDepth = 8 });
        }
        catch (JsonException exception)
        {
            throw new FormatException($"not valid JSON ({exception.Message})");
        }
        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException("the extras must be one JSON object of keys and values");
            var values = onTopOf is null ? new Dictionary<string, ExtraValue>(StringComparer.Ordinal) : new(onTopOf._values, StringComparer.Ordinal);
            foreach (var property in document.RootElement.EnumerateObject())
                values[property.Name] = FromJson(property.Name, property.Value);
            return new LaunchExtras(values);
        }
    }

    /// <summary>The extras with one key set to a boolean (replacing any value it had).</summary>
    public LaunchExtras WithBoolean(string key, bool value) => With(key, ExtraValue.OfBoolean(value));

    /// <summary>The extras with one key set to a text, taken as it is (replacing any value it had).</summary>
    public LaunchExtras WithString(string key, string value) => With(key, ExtraValue.OfString(value));

    private LaunchExtras With(string key, ExtraValue value) =>
        new(new Dictionary<string, ExtraValue>(_values, StringComparer.Ordinal) { [key] = value });

    /// <summary>
    /// Adds one key=value pair: the value is read as JSON when it is JSON (true, 3, 0.5, [1,2], "text"),
    /// otherwise taken as a plain string. Throws <see cref="FormatException"/> when there is no key.
    /// </summary>
    public LaunchExtras With(string pair)
    {
        var separator = pair.IndexOf('=');
        if (separator <= 0)
            throw new FormatException($"'{pair}' is not key=value");
        var key = pair[..separator];
        var text = pair[(separator + 1)..];
        ExtraValue value;
        try
        {
            using var document = JsonDocument.Parse(text);
            value = document.RootElement.ValueKind is JsonValueKind.Object or JsonValueKind.Null
                ? ExtraValue.OfString(text)
                : FromJson(key, document.RootElement);
        }
        catch (Exception exception) when (exception is JsonException or FormatException)
        {
            value = ExtraValue.OfString(text);
        }
        return With(key, value);
    }

    /// <summary>These extras laid over <paramref name="defaults"/>: a key given here wins, the defaults fill in the others.</summary>
    public LaunchExtras Over(LaunchExtras defaults)
    {
        var values = new Dictionary<string, ExtraValue>(defaults._values, StringComparer.Ordinal);
        foreach (var (key, value) in _values)
            values[key] = value;
        return new LaunchExtras(values);
    }

    private static ExtraValue FromJson(string key, JsonElement element)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.True:
                return ExtraValue.OfBoolean(true);
            case JsonValueKind.False:
                return ExtraValue.OfBoolean(false);
            case JsonValueKind.Number:
                return ExtraValue.OfNumber(element.GetDouble());
            case JsonValueKind.String:
                return ExtraValue.OfString(element.GetString()!);
            case JsonValueKind.Array:
                var items = new int[element.GetArrayLength()];
                var i = 0;
                foreach (var item in element.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.Number || !item.TryGetInt32(out items[i++]))
                        throw new FormatException($"the extra \"{key}\" is an array, and arrays may hold only integers");
                }
                return ExtraValue.OfIntArray(items);
            default:
                throw new FormatException($"the extra \"{key}\" is {element.ValueKind.ToString().ToLowerInvariant()}; extras are true/false, numbers, strings or arrays of integers");
        }
    }
}

/// <summary>One extra's value as stored.</summary>
internal readonly record struct ExtraValue(ExtraKind Kind, bool Boolean, double Number, string? Text, int[]? Integers)
{
    public static ExtraValue OfBoolean(bool value) => new(ExtraKind.Boolean, value, 0, null, null);

    public static ExtraValue OfNumber(double value) => new(ExtraKind.Number, false, value, null, null);

    public static ExtraValue OfString(string value) => new(ExtraKind.String, false, 0, value, null);

    public static ExtraValue OfIntArray(int[] value) => new(ExtraKind.IntArray, false, 0, null, value);

    public bool IsInteger => Kind == ExtraKind.Number && Number is >= int.MinValue and <= int.MaxValue && Math.Floor(Number) == Number;

    /// <summary>The Java class name of the stored value, as a type-mismatch warning names it.</summary>
    public string JavaTypeName => Kind switch
    {
        ExtraKind.Boolean => "java.lang.Boolean",
        ExtraKind.Number => IsInteger ? "java.lang.Integer" : "java.lang.Double",
        ExtraKind.String => "java.lang.String",
        _ => "int[]",
    };

    public override string ToString() => Kind switch
    {
        ExtraKind.Boolean => Boolean ? "true" : "false",
        ExtraKind.Number => Number.ToString(CultureInfo.InvariantCulture),
        ExtraKind.String => Text!,
        _ => "[" + string.Join(",", Integers!) + "]",
    };
}

internal enum ExtraKind
{
    Boolean,
    Number,
    String,
    IntArray,
}
