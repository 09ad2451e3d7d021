namespace Trailcast.Platform.Interop.HostLink;

/// <summary>
/// The host's bridge class: its static "getInstance" gives the link's bridge object while the link
/// is up, and null before it connects, after it drops and when there is no host. Needs no message.
/// </summary>
public sealed class HostLinkBridgeClass : IJavaClassPeer
{
    private readonly HostLinkClient _link;
    private readonly string _className;

    internal HostLinkBridgeClass(HostLinkClient link, string className)
    {
        _link = link;
        _className = className;
    }

    public JavaValue CallStatic(string method, ReadOnlySpan<JavaValue> args) => method switch
    {
        "getInstance" when args.Length == 0 => _link.IsUp ? JavaValue.FromObject(_link.BridgeObject) : JavaValue.Null,
        _ => throw new JavaException("java.lang.NoSuchMethodError", $"{_className}.{method} with {args.Length} argument(s)"),
    };

    public JavaValue GetStatic(string field) =>
        throw new JavaException("java.lang.NoSuchFieldError", $"{_className}.{field}");
}
