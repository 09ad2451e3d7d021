namespace Trailcast.Platform.Interop.HostLink;

/// <summary>
/// The host's bridge object as the link offers it: every call is a request to the host, answered in
/// kind. Calls with a result wait for it, questions are answered later without waiting; calls whose result is not used go out without waiting.
/// </summary>
public sealed class HostLinkObject : IJavaObjectPeer
{
    private readonly HostLinkClient _link;

    internal HostLinkObject(HostLinkClient link) => _link = link;

    /// <summary>Sends the call and blocks for the answer; see <see cref="HostLinkClient.Call"/>.</summary>
    public JavaValue Call(string method, ReadOnlySpan<JavaValue> args) => _link.Call(method, args);

    /// <summary>Sends the call and hands back the question its answer completes; see <see cref="HostLinkClient.Ask"/>.</summary>
    public JavaQuestion Ask(string method, ReadOnlySpan<JavaValue> args) => _link.Ask(method, args);

    /// <summary>Sends the call without waiting for the answer; see <see cref="HostLinkClient.Send"/>.</summary>
    public void Notify(string method, ReadOnlySpan<JavaValue> args) => _link.Send(method, args);
}
