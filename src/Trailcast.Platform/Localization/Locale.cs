namespace Trailcast.Platform.Localization;

/// <summary>
/// One locale of the string-table service: its code ("en", "de", "zh-Hans") and its tables, each a
/// map from entry key to text. Immutable once loaded; any thread.
/// </summary>
public sealed class Locale
{
    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> _tables;

    internal Locale(string code, Dictionary<string, IReadOnlyDictionary<string, string>> tables)
    {
        Code = code;
        _tables = tables;
    }

    /// <summary>The locale's code, as its table files name it.</summary>
    public string Code { get; }

    /// <summary>The names of the tables this locale has.</summary>
    public IEnumerable<string> TableNames => _tables.Keys;

    /// <summary>The entries of one table, or null when this locale has no such table.</summary>
    public IReadOnlyDictionary<string, string>? Table(string tableName) => _tables.GetValueOrDefault(tableName);

    public override string ToString() => Code;
}
