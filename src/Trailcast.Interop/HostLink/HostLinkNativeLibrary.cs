using System.Linq.Expressions;

namespace Trailcast.Platform.Interop.HostLink;

/// <summary>
/// The host's native library as the link offers it. Callback registrations are kept here by the
/// registration function's name and invoked when the host sends a callback line. Every other
/// function becomes a request to the host: built once, on its first lookup, from the signature of
/// the delegate it is looked up with (arguments and result bool, int, long, float, double or string).
/// </summary>
public sealed class HostLinkNativeLibrary : HostNativeLibrary
{
    private static readonly HashSet<Type> s_carriedTypes =
        [typeof(bool), typeof(int), typeof(long), typeof(float), typeof(double), typeof(string)];

    private readonly HostLinkClient _link;

    internal HostLinkNativeLibrary(string name, HostLinkClient link)
        : base(name) => _link = link;

    protected override Delegate? CreateExport(string name, Type delegateType)
    {
        var invoke = delegateType.GetMethod("Invoke")!;
        var parameters = invoke.GetParameters();
        foreach (var parameter in parameters)
        {
            if (parameter.ParameterType.IsByRef || !s_carriedTypes.Contains(parameter.ParameterType))
                throw Uncarried(name, $"its parameter '{parameter.Name}' is {parameter.ParameterType.Name}");
        }
        if (invoke.ReturnType != typeof(void) && !s_carriedTypes.Contains(invoke.ReturnType))
            throw Uncarried(name, $"it returns {invoke.ReturnType.Name}");

        // (a, b) => link.CallWithArray(name, new JavaValue[] { a, b }).As<TResult>()
        var arguments = Array.ConvertAll(parameters, p => Expression.Parameter(p.ParameterType, p.Name));
        var values = Expression.NewArrayInit(typeof(JavaValue), Array.ConvertAll(arguments, a => (Expression)Expression.Convert(a, typeof(JavaValue))));
        Expression body = Expression.Call(Expression.Constant(_link), typeof(HostLinkClient).GetMethod(nameof(HostLinkClient.CallWithArray),
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!, Expression.Constant(name), values);
        if (invoke.ReturnType != typeof(void))
            body = Expression.Call(body, typeof(JavaValue).GetMethod(nameof(JavaValue.As))!.MakeGenericMethod(invoke.ReturnType));
        return Expression.Lambda(delegateType, body, arguments).Compile();
    }

    private NotSupportedException Uncarried(string name, string why) =>
        new($"'{name}' of '{Name}' cannot be called over the host link: {why}, and only booleans, numbers and strings cross it.");
}
