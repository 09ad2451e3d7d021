using System.Collections.Concurrent;
using System.Reflection;
using Trailcast.Platform.Logging;

namespace Trailcast.Platform.Interop;

/// <summary>
/// A host's native library provided in process. It exports the functions the host declares, and
/// takes callback registrations: a function whose only parameter is itself a function (the
/// callback) stores that callback under the registration function's name. The host later invokes
/// a registered callback by that name with loosely typed arguments, which are checked against the
/// callback's native signature (bool, int, float, double, string) before anything runs.
/// Registrations and invocations may happen on any thread.
/// </summary>
public class HostNativeLibrary : NativeLibrary
{
    private readonly ConcurrentDictionary<string, Delegate> _exports = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Delegate> _callbacks = new(StringComparer.Ordinal);

    public HostNativeLibrary(string name)
        : base(name)
    {
    }

    /// <summary>Declares an exported function.</summary>
    public void Export(string name, Delegate function) => _exports[name] = function;

    /// <summary>The names of the registration functions the player has called so far.</summary>
    public IReadOnlyCollection<string> RegisteredCallbacks => (IReadOnlyCollection<string>)_callbacks.Keys;

    public override TDelegate GetFunction<TDelegate>(string name)
    {
        if (_exports.TryGetValue(name, out var export))
            return export as TDelegate
                ?? throw new EntryPointNotFoundException($"'{name}' in '{Name}' does not have the signature {typeof(TDelegate).Name}.");
        if (CallbackTypeOf(typeof(TDelegate)) is { } callbackType)
            return (TDelegate)CreateRegistration(name, typeof(TDelegate), callbackType);
        if (CreateExport(name, typeof(TDelegate)) is TDelegate created)
            return (TDelegate)_exports.GetOrAdd(name, created);
        throw new EntryPointNotFoundException($"Unable to find an entry point named '{name}' in '{Name}'.");
    }

    /// <summary>Lets a library make an export on first lookup (a library that forwards calls elsewhere).</summary>
    protected virtual Delegate? CreateExport(string name, Type delegateType) => null;

    /// <summary>
    /// Invokes the callback registered under a registration function's name. Returns null when it ran,
    /// else why it was refused (unknown name, wrong number or type of arguments); a refused callback
    /// never runs. A failure inside the callback is logged.
    /// </summary>
    public string? InvokeCallback(string registrationName, ReadOnlySpan<JavaValue> args)
    {
        if (!_callbacks.TryGetValue(registrationName, out var callback))
            return $"no callback is registered with '{registrationName}'";
        var parameters = callback.GetType().GetMethod("Invoke")!.GetParameters();
        if (parameters.Length != args.Length)
            return $"'{registrationName}' takes {parameters.Length} argument(s), not {args.Length}";
        var converted = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            if (!TryConvert(args[i], parameters[i].ParameterType, out converted[i]))
                return $"argument {i + 1} of '{registrationName}' must be {NativeTypeName(parameters[i].ParameterType)}, not {Describe(args[i])}";
        }
        try
        {
            callback.DynamicInvoke(converted);
        }
        catch (TargetInvocationException exception) when (exception.InnerException is not null)
        {
            Log.Exception(exception.InnerException);
        }
        return null;
    }

    private static bool TryConvert(JavaValue value, Type type, out object? converted)
    {
        converted = null;
        if (type == typeof(bool))
        {
            if (value.Kind != JavaValueKind.Boolean)
                return false;
            converted = value.AsBoolean();
            return true;
        }
        if (type == typeof(string))
        {
            if (value.Kind is not (JavaValueKind.String or JavaValueKind.Null))
                return false;
            converted = value.AsString();
            return true;
        }
        if (!value.IsNumber)
            return false;
        try
        {
            if (type == typeof(int)) converted = value.AsInt();
            else if (type == typeof(long)) converted = value.AsLong();
            else if (type == typeof(float)) converted = value.AsFloat();
            else if (type == typeof(double)) converted = value.AsDouble();
            else return false;
            return true;
        }
        catch (JavaException)
        {
            return false;
        }
    }

    private static string NativeTypeName(Type type) =>
        type == typeof(bool) ? "a boolean" : type == typeof(string) ? "a string or null" :
        type == typeof(int) ? "an integer" : type == typeof(long) ? "an integer" : "a number";

    private static string Describe(JavaValue value) => value.Kind switch
    {
        JavaValueKind.Null => "null",
        JavaValueKind.Boolean => "a boolean",
        JavaValueKind.String => "a string",
        JavaValueKind.IntArray => "an array",
        JavaValueKind.Object => "an object",
        _ => $"the number {value}",
    };

    // A registration function takes one function and returns nothing.
    private static Type? CallbackTypeOf(Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters();
        return invoke.ReturnType == typeof(void) && parameters.Length == 1 && typeof(Delegate).IsAssignableFrom(parameters[0].ParameterType)
            ? parameters[0].ParameterType
            : null;
    }

    private Delegate CreateRegistration(string name, Type registrationType, Type callbackType)
    {
        var store = typeof(Registration).GetMethod(nameof(Registration.Store))!.MakeGenericMethod(callbackType);
        return Delegate.CreateDelegate(registrationType, new Registration(this, name), store);
    }

    private sealed class Registration(HostNativeLibrary library, string name)
    {
        public void Store<TCallback>(TCallback callback) where TCallback : Delegate =>
            library._callbacks[name] = callback;
    }
}
