/*
 * Carries one argument or result across the host boundary as a kind tag plus three storage slots.
 * The From factories and the implicit conversions set the tag and fill the matching slot; the As
 * readers check the tag, convert between numeric kinds where the value allows it, and otherwise
 * throw a JavaException for a class cast. The generic As picks the reader from its type argument,
 * which is how typed calls on handles and answered questions read their results.
 */
using System.Globalization;

namespace Trailcast.Platform.Interop;

/// <summary>The kinds of value that cross the host interop boundary.</summary>
public enum JavaValueKind
{
    /// <summary>
    /// Must stay the zero member: a default JavaValue, such as an unset array element, has this
    /// kind, and the Null constant relies on it.
    /// </summary>
    Null,
    Boolean,
    Int,
    Long,
    Float,
    Double,
    String,
    IntArray,
    Object,
}

/// <summary>
/// One argument or result of a host call: a Java primitive, a string, an int array or an object.
/// A value type, so argument lists passed as spans allocate nothing.
/// </summary>
public readonly struct JavaValue
{
    /// <summary>
    /// Holds booleans as 1 or 0, ints and longs. Kind alone decides which slot counts; the others
    /// keep their defaults.
    /// </summary>
    private readonly long _integer;
    private readonly double _real;
    private readonly object? _reference;

    /// <summary>
    /// Private so that kind and slot agree: the readers cast the reference according to Kind
    /// without checking it again.
    /// </summary>
    private JavaValue(JavaValueKind kind, long integer = 0, double real = 0, object? reference = null)
    {
        Kind = kind;
        _integer = integer;
        _real = real;
        _reference = reference;
    }

    public JavaValueKind Kind { get; }

    public static readonly JavaValue Null = default;

    public static JavaValue FromBoolean(bool value) => new(JavaValueKind.Boolean, value ? 1 : 0);

    public static JavaValue FromInt(int value) => new(JavaValueKind.Int, value);

    public static JavaValue FromLong(long value) => new(JavaValueKind.Long, value);

    /// <summary>
    /// Widening a float to double is exact, so casting the slot back later restores the same float.
    /// </summary>
    public static JavaValue FromFloat(float value) => new(JavaValueKind.Float, real: value);

    public static JavaValue FromDouble(double value) => new(JavaValueKind.Double, real: value);

    public static JavaValue FromString(string? value) => value is null ? Null : new(JavaValueKind.String, reference: value);

    /// <summary>
    /// The array is not copied: the value shares it with whoever built it, and AsIntArray hands out
    /// the same instance.
    /// </summary>
    public static JavaValue FromIntArray(int[]? value) => value is null ? Null : new(JavaValueKind.IntArray, reference: value);

    /// <summary>An object result: the host's peer for it.</summary>
    public static JavaValue FromObject(IJavaObjectPeer? peer) => peer is null ? Null : new(JavaValueKind.Object, reference: peer);

    /// <summary>
    /// The static type of the argument picks the kind, so 1 becomes an Int, 1L a Long and 1f a
    /// Float. Int arrays and peers have no conversion and go through their factories.
    /// </summary>
    public static implicit operator JavaValue(bool value) => FromBoolean(value);

    public static implicit operator JavaValue(int value) => FromInt(value);

    public static implicit operator JavaValue(long value) => FromLong(value);

    public static implicit operator JavaValue(float value) => FromFloat(value);

    public static implicit operator JavaValue(double value) => FromDouble(value);

    public static implicit operator JavaValue(string? value) => FromString(value);

    public bool IsNull => Kind == JavaValueKind.Null;

    public bool IsNumber => Kind is JavaValueKind.Int or JavaValueKind.Long or JavaValueKind.Float or JavaValueKind.Double;

    public bool AsBoolean() => Kind == JavaValueKind.Boolean ? _integer != 0 : throw Mismatch("boolean");

    /// <summary>The value as an int; numbers from loosely typed peers are accepted when they are whole and in range.</summary>
    public int AsInt() => Kind switch
    {
        JavaValueKind.Int => (int)_integer,
        JavaValueKind.Long when _integer is >= int.MinValue and <= int.MaxValue => (int)_integer,
        JavaValueKind.Double or JavaValueKind.Float when IsWhole(_real, int.MinValue, int.MaxValue) => (int)_real,
        _ => throw Mismatch("int"),
    };

    /// <summary>
    /// Ints are already stored widened and need no range check; a real must be whole, so 3.0 gives
    /// 3 and 3.5 throws.
    /// </summary>
    public long AsLong() => Kind switch
    {
        JavaValueKind.Int or JavaValueKind.Long => _integer,
        JavaValueKind.Double or JavaValueKind.Float when IsWhole(_real, long.MinValue, long.MaxValue) => (long)_real,
        _ => throw Mismatch("long"),
    };

    public float AsFloat() => (float)AsDouble("float");

    public double AsDouble() => AsDouble("double");

    /// <summary>
    /// Takes the wanted name so that a failing AsFloat reports float, not double. Longs beyond 2^53
    /// may lose their low digits here.
    /// </summary>
    private double AsDouble(string wanted) => Kind switch
    {
        JavaValueKind.Float or JavaValueKind.Double => _real,
        JavaValueKind.Int or JavaValueKind.Long => _integer,
        _ => throw Mismatch(wanted),
    };

    /// <summary>The string, or null for a null value.</summary>
    public string? AsString() => Kind switch
    {
        JavaValueKind.Null => null,
        JavaValueKind.String => (string)_reference!,
        _ => throw Mismatch("String"),
    };

    public int[]? AsIntArray() => Kind switch
    {
        JavaValueKind.Null => null,
        JavaValueKind.IntArray => (int[])_reference!,
        _ => throw Mismatch("int[]"),
    };

    public IJavaObjectPeer? AsObjectPeer() => Kind switch
    {
        JavaValueKind.Null => null,
        JavaValueKind.Object => (IJavaObjectPeer)_reference!,
        _ => throw Mismatch("Object"),
    };

    /// <summary>Converts to a result type the interop supports: bool, int, long, float, double, string, int[].</summary>
    public T As<T>()
    {
        // The cast through object turns the concrete value into T. T must match exactly, so int?
        // ends in the NotSupportedException below. A null value reads as null for string and
        // int[], while the primitive types throw.
        if (typeof(T) == typeof(bool)) return (T)(object)AsBoolean();
        if (typeof(T) == typeof(int)) return (T)(object)AsInt();
        if (typeof(T) == typeof(long)) return (T)(object)AsLong();
        if (typeof(T) == typeof(float)) return (T)(object)AsFloat();
        if (typeof(T) == typeof(double)) return (T)(object)AsDouble();
        if (typeof(T) == typeof(string)) return (T)(object?)AsString()!;
        if (typeof(T) == typeof(int[])) return (T)(object?)AsIntArray()!;
        throw new NotSupportedException($"{typeof(T).Name} is not a host interop type.");
    }

    /// <summary>The value as a plain object: bool, int, long, float, double, string, int[], a peer or null.</summary>
    public object? ToObject() => Kind switch
    {
        JavaValueKind.Null => null,
        JavaValueKind.Boolean => _integer != 0,
        JavaValueKind.Int => (int)_integer,
        JavaValueKind.Long => _integer,
        JavaValueKind.Float => (float)_real,
        JavaValueKind.Double => _real,
        _ => _reference,
    };

    /// <summary>
    /// A float is narrowed before formatting to print its short form: 0.1f is held as
    /// 0.10000000149011612 but gives 0.1.
    /// </summary>
    public override string ToString() => Kind switch
    {
        JavaValueKind.Null => "null",
        JavaValueKind.Boolean => _integer != 0 ? "true" : "false",
        JavaValueKind.Int or JavaValueKind.Long => _integer.ToString(CultureInfo.InvariantCulture),
        JavaValueKind.Float => ((float)_real).ToString(CultureInfo.InvariantCulture),
        JavaValueKind.Double => _real.ToString(CultureInfo.InvariantCulture),
        JavaValueKind.String => (string)_reference!,
        JavaValueKind.IntArray => "[" + string.Join(", ", (int[])_reference!) + "]",
        _ => _reference?.ToString() ?? "null",
    };

    /// <summary>
    /// NaN fails the comparisons and the infinities fall outside the range, so neither reaches a
    /// cast. With the int limits, 7.0 passes, 7.5 fails because its floor is 7, and 2147483648.0 is
    /// above the maximum.
    /// </summary>
    private static bool IsWhole(double value, double min, double max) =>
        value >= min && value <= max && Math.Floor(value) == value;

    private JavaException Mismatch(string wanted) =>
        new("java.lang.ClassCastException", $"a {KindName} value cannot be used as {wanted}");

    private string KindName => Kind switch
    {
        JavaValueKind.Null => "null",
        JavaValueKind.Boolean => "boolean",
        JavaValueKind.Int => "int",
        JavaValueKind.Long => "long",
        JavaValueKind.Float => "float",
        JavaValueKind.Double => "double",
        JavaValueKind.String => "String",
        JavaValueKind.IntArray => "int[]",
        _ => "Object",
    };
}
