/*
 * Stores the latest known properties of one object, grouped by interface, and gives typed access
 * to them. BluezClient writes through Set, Invalidate and Remove; the typed readers go through
 * Value and check the variant's type first, so a missing or differently typed property gives null,
 * false or an empty list instead of an exception. It has no lock: calls belong under the client's
 * tree lock.
 */
using Tmds.DBus.Protocol;

namespace Trailcast.Equipment.Bluez;

/// <summary>One object of the Bluetooth service as last heard: its interfaces and their properties.</summary>
public sealed class BluezObject(string path)
{
    private readonly Dictionary<string, Dictionary<string, VariantValue>> _interfaces = new(StringComparer.Ordinal);

    public string Path { get; } = path;

    public bool Has(string iface) => _interfaces.ContainsKey(iface);

    public bool IsEmpty => _interfaces.Count == 0;

    /// <summary>
    /// Merges, because a PropertiesChanged signal carries only what changed and the other known
    /// properties must stay. An interface without properties is still recorded, and Has then
    /// reports it.
    /// </summary>
    public void Set(string iface, Dictionary<string, VariantValue> properties)
    {
        if (!_interfaces.TryGetValue(iface, out var known))
            _interfaces[iface] = known = new Dictionary<string, VariantValue>(StringComparer.Ordinal);
        foreach (var (name, value) in properties)
            known[name] = value;
    }

    public void Remove(string iface) => _interfaces.Remove(iface);

    public void Invalidate(string iface, IEnumerable<string> names)
    {
        if (_interfaces.TryGetValue(iface, out var known))
            foreach (var name in names)
                known.Remove(name);
    }

    public string? String(string iface, string name) =>
        Value(iface, name) is { Type: VariantValueType.String or VariantValueType.ObjectPath } value
            ? value.Type == VariantValueType.String ? value.GetString() : value.GetObjectPathAsString()
            : null;

    /// <summary>
    /// A missing property reads as false, so absent and false look the same here.
    /// </summary>
    public bool Bool(string iface, string name) => Value(iface, name) is { Type: VariantValueType.Bool } value && value.GetBool();

    public byte? Byte(string iface, string name) => Value(iface, name) is { Type: VariantValueType.Byte } value ? value.GetByte() : null;

    public short? Int16(string iface, string name) => Value(iface, name) is { Type: VariantValueType.Int16 } value ? value.GetInt16() : null;

    public IReadOnlyList<string> Strings(string iface, string name) =>
        Value(iface, name) is { Type: VariantValueType.Array, ItemType: VariantValueType.String } value ? value.GetArray<string>() : [];

    public byte[]? Bytes(string iface, string name) =>
        Value(iface, name) is { Type: VariantValueType.Array, ItemType: VariantValueType.Byte } value ? value.GetArray<byte>() : null;

    /// <summary>
    /// The typed default matters: a plain default would be an empty VariantValue, not null.
    /// </summary>
    private VariantValue? Value(string iface, string name) =>
        _interfaces.TryGetValue(iface, out var properties) && properties.TryGetValue(name, out var value) ? value : default(VariantValue?);
}
