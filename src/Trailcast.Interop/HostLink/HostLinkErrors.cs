namespace Trailcast.Platform.Interop.HostLink;

/// <summary>The Java exception classes a failing call over the host link reports.</summary>
internal static class HostLinkErrors
{
    /// <summary>The host answered with an error.</summary>
    public const string HostError = "java.lang.RuntimeException";

    /// <summary>No answer within the call timeout.</summary>
    public const string Timeout = "java.util.concurrent.TimeoutException";

    /// <summary>The link is not up: never connected, dropped or closed.</summary>
    public const string NotUp = "java.lang.IllegalStateException";

    /// <summary>An argument that cannot be sent, or a result that is no Java value.</summary>
    public const string IllegalArgument = "java.lang.IllegalArgumentException";

    public const string ClassCast = "java.lang.ClassCastException";
}
