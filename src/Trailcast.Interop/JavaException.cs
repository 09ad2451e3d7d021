namespace Trailcast.Platform.Interop;

/// <summary>A failing host call: the Java exception's class name and message. Callers do not catch it; it ends in the log.</summary>
public sealed class JavaException : Exception
{
    public JavaException(string javaClass, string message)
        : base($"{javaClass}: {message}") => JavaClass = javaClass;

    /// <summary>The Java exception class, e.g. "java.lang.NoSuchMethodError".</summary>
    public string JavaClass { get; }
}
