namespace Trailcast.Platform.Interop;

/// <summary>
/// The host's side of a Java object: what a host implementation provides. Calls arrive on the main
/// thread. A failing call throws <see cref="JavaException"/>.
/// </summary>
public interface IJavaObjectPeer
{
    /// <summary>Calls an instance method; the result is <see cref="JavaValue.Null"/> for void methods.</summary>
    JavaValue Call(string method, ReadOnlySpan<JavaValue> args);

    /// <summary>
    /// Calls an instance method whose result the caller does not use. A peer that can send without
    /// waiting (a host in another process) returns at once and logs a failure when it learns of it;
    /// the others make the call as <see cref="Call"/> does, failures thrown.
    /// </summary>
    void Notify(string method, ReadOnlySpan<JavaValue> args) => Call(method, args);

    /// <summary>
    /// Asks an instance method without waiting for its result: the question is answered later, from
    /// any thread, by a peer that has to wait for it (a host in another process). Every failure,
    /// one that keeps the call from going out included, comes as the question's answer. The others
    /// make the call as <see cref="Call"/> does and hand back the question answered.
    /// </summary>
    JavaQuestion Ask(string method, ReadOnlySpan<JavaValue> args)
    {
        try
        {
            return JavaQuestion.Answered(method, Call(method, args));
        }
        catch (JavaException failure)
        {
            return JavaQuestion.Failed(method, failure);
        }
    }

    /// <summary>Reads an instance field; objects without fields fail as a missing field does.</summary>
    JavaValue GetField(string field) => throw new JavaException("java.lang.NoSuchFieldError", field);

    /// <summary>Called each time a handle on the object is released.</summary>
    void Release() { }
}

/// <summary>The host's side of a Java class: its static methods and fields.</summary>
public interface IJavaClassPeer
{
    JavaValue CallStatic(string method, ReadOnlySpan<JavaValue> args);

    JavaValue GetStatic(string field);
}
