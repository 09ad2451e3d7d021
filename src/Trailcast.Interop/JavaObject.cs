namespace Trailcast.Platform.Interop;

/// <summary>
/// A handle on a host Java object. Calls are typed by their result; a handle is released with
/// <see cref="Dispose"/> right after use, and calls on a released handle fail. Main thread only.
/// </summary>
public class JavaObject : IDisposable
{
    private IJavaObjectPeer? _peer;

    public JavaObject(IJavaObjectPeer peer)
    {
        _peer = peer;
        JavaRuntime.HandleOpened();
    }

    /// <summary>True once the handle has been released.</summary>
    public bool IsReleased => _peer is null;

    /// <summary>
    /// Calls a method whose result is not used (one that returns nothing). Over a link to a host
    /// process it does not wait for the answer: see <see cref="IJavaObjectPeer.Notify"/>.
    /// </summary>
    public void Call(string method, params ReadOnlySpan<JavaValue> args) => Peer.Notify(method, args);

    /// <summary>Calls a method with a primitive, string or int-array result.</summary>
    public T Call<T>(string method, params ReadOnlySpan<JavaValue> args) => Peer.Call(method, args).As<T>();

    /// <summary>
    /// Asks a method with a primitive, string or int-array result without waiting for it; the
    /// caller looks at the question in later frames. See <see cref="IJavaObjectPeer.Ask"/>.
    /// </summary>
    public JavaQuestion<T> Ask<T>(string method, params ReadOnlySpan<JavaValue> args) => new(Peer.Ask(method, args));

    /// <summary>Calls a method that returns an object; null when the host returns null. The caller releases the result.</summary>
    public JavaObject? CallObject(string method, params ReadOnlySpan<JavaValue> args) =>
        Peer.Call(method, args).AsObjectPeer() is { } peer ? new JavaObject(peer) : null;

    /// <summary>Reads an instance field with a primitive or string value.</summary>
    public T GetField<T>(string field) => Peer.GetField(field).As<T>();

    /// <summary>Reads an instance field that holds an object; null when it holds null. The caller releases the result.</summary>
    public JavaObject? GetObjectField(string field) =>
        Peer.GetField(field).AsObjectPeer() is { } peer ? new JavaObject(peer) : null;

    /// <summary>Releases the handle; releasing twice is harmless.</summary>
    public void Dispose()
    {
        var peer = Interlocked.Exchange(ref _peer, null);
        if (peer is null)
            return;
        JavaRuntime.HandleReleased();
        peer.Release();
        GC.SuppressFinalize(this);
    }

    private IJavaObjectPeer Peer =>
        _peer ?? throw new JavaException("java.lang.IllegalStateException", "the handle has been released");
}

/// <summary>
/// A handle on a host Java class, found by its fully qualified name among the classes the host
/// registered. Construction fails like a class lookup does when no such class exists.
/// </summary>
public sealed class JavaClass : IDisposable
{
    private IJavaClassPeer? _peer;

    public JavaClass(string className)
    {
        ClassName = className;
        _peer = JavaRuntime.FindClass(className)
            ?? throw new JavaException("java.lang.ClassNotFoundException", className);
        JavaRuntime.HandleOpened();
    }

    public string ClassName { get; }

    public void CallStatic(string method, params ReadOnlySpan<JavaValue> args) => Peer.CallStatic(method, args);

    public T CallStatic<T>(string method, params ReadOnlySpan<JavaValue> args) => Peer.CallStatic(method, args).As<T>();

    /// <summary>Calls a static method that returns an object; null when the host returns null.</summary>
    public JavaObject? CallStaticObject(string method, params ReadOnlySpan<JavaValue> args) =>
        Peer.CallStatic(method, args).AsObjectPeer() is { } peer ? new JavaObject(peer) : null;

    public T GetStatic<T>(string field) => Peer.GetStatic(field).As<T>();

    /// <summary>Reads a static object field; null when it holds null.</summary>
    public JavaObject? GetStaticObject(string field) =>
        Peer.GetStatic(field).AsObjectPeer() is { } peer ? new JavaObject(peer) : null;

    public void Dispose()
    {
        if (Interlocked.Exchange(ref _peer, null) is not null)
            JavaRuntime.HandleReleased();
    }

    private IJavaClassPeer Peer =>
        _peer ?? throw new JavaException("java.lang.IllegalStateException", "the handle has been released");
}
