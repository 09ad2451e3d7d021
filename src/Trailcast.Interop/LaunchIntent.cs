/*
 * Answers extra getters, called by name, from an immutable set of launch extras. Call checks the
 * argument count, unpacks the key and any default, and passes them to a typed lookup whose result
 * goes back as a JavaValue. The typed lookups share one path: absent key, then matching kind, then
 * Mismatch, which logs a warning and returns the fallback. A stored value of the wrong type
 * therefore does not throw, while an unknown method or a wrong argument count does.
 */
using System.Globalization;
using Trailcast.Platform.Logging;

namespace Trailcast.Platform.Interop;

/// <summary>
/// The launch intent as a host object: typed extra getters that behave like the device platform's.
/// An absent key gives the default (null for strings and arrays); a value of another type gives the
/// default too, with a warning in the log.
/// </summary>
public sealed class LaunchIntent : IJavaObjectPeer
{
    public LaunchIntent(LaunchExtras extras) => Extras = extras;

    public LaunchExtras Extras { get; }

    public JavaValue Call(string method, ReadOnlySpan<JavaValue> args)
    {
        switch (method)
        {
            // The count is checked before args is indexed. The default is converted before the
            // lookup, so one of the wrong type throws even when the key is present.
            case "getBooleanExtra":
                Expect(method, args, 2);
                return GetBoolean(args[0].AsString()!, args[1].AsBoolean());
            case "getIntExtra":
                Expect(method, args, 2);
                return GetInt(args[0].AsString()!, args[1].AsInt());
            case "getFloatExtra":
                Expect(method, args, 2);
                // The cast makes the result a Float value; without it the implicit conversion
                // would yield a Double.
                return (float)GetNumber(args[0].AsString()!, args[1].AsFloat(), "Float");
            case "getDoubleExtra":
                Expect(method, args, 2);
                return GetNumber(args[0].AsString()!, args[1].AsDouble(), "Double");
            case "getStringExtra":
                Expect(method, args, 1);
                return GetString(args[0].AsString()!);
            case "getIntArrayExtra":
                Expect(method, args, 1);
                return JavaValue.FromIntArray(GetIntArray(args[0].AsString()!));
            case "hasExtra":
                Expect(method, args, 1);
                return Extras.Contains(args[0].AsString()!);
            default:
                throw new JavaException("java.lang.NoSuchMethodError", $"Intent.{method}");
        }
    }

    private bool GetBoolean(string key, bool fallback)
    {
        if (!Extras.TryGet(key, out var value))
            return fallback;
        if (value.Kind == ExtraKind.Boolean)
            return value.Boolean;
        return Mismatch(key, "Boolean", value, fallback, fallback ? "true" : "false");
    }

    private int GetInt(string key, int fallback)
    {
        if (!Extras.TryGet(key, out var value))
            return fallback;
        // Numbers are stored as doubles, so 3 and 3.0 both give 3, while 3.5 or 3000000000 yields
        // the fallback with a warning.
        if (value.IsInteger)
            return (int)value.Number;
        return Mismatch(key, "Integer", value, fallback, fallback.ToString(CultureInfo.InvariantCulture));
    }

    private double GetNumber(string key, double fallback, string typeName)
    {
        if (!Extras.TryGet(key, out var value))
            return fallback;
        if (value.Kind == ExtraKind.Number)
            return value.Number;
        return Mismatch(key, typeName, value, fallback, fallback.ToString(CultureInfo.InvariantCulture));
    }

    private string? GetString(string key)
    {
        if (!Extras.TryGet(key, out var value))
            return null;
        // Numbers are not turned into text: the pair name=5 is stored as a number, so asking for
        // it as a string gives null.
        if (value.Kind == ExtraKind.String)
            return value.Text;
        return Mismatch<string?>(key, "String", value, null, "<null>");
    }

    private int[]? GetIntArray(string key)
    {
        if (!Extras.TryGet(key, out var value))
            return null;
        // Cloned because FromIntArray shares the array it is given, and a caller's write would
        // otherwise change the stored extras.
        if (value.Kind == ExtraKind.IntArray)
            return (int[])value.Integers!.Clone();
        return Mismatch<int[]?>(key, "int[]", value, null, "<null>");
    }

    private static T Mismatch<T>(string key, string expected, ExtraValue value, T fallback, string fallbackText)
    {
        Log.Warning($"Key {key} expected {expected} but value was a {value.JavaTypeName}. The default value {fallbackText} was returned.");
        return fallback;
    }

    /// <summary>
    /// Java finds methods by signature, so a wrong count is reported as a missing method.
    /// </summary>
    private static void Expect(string method, ReadOnlySpan<JavaValue> args, int count)
    {
        if (args.Length != count)
            throw new JavaException("java.lang.NoSuchMethodError", $"Intent.{method} takes {count} argument(s), not {args.Length}");
    }
}
