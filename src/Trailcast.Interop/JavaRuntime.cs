using System.Collections.Concurrent;

namespace Trailcast.Platform.Interop;

/// <summary>
/// The process's Java classes: hosts register the classes they offer, handles find them by name.
/// Also counts open handles, so that tests can check every handle is released.
/// </summary>
public static class JavaRuntime
{
    private static readonly ConcurrentDictionary<string, IJavaClassPeer> s_classes = new(StringComparer.Ordinal);
    private static int s_openHandles;

    /// <summary>Handles opened and not yet released.</summary>
    public static int OpenHandles => Volatile.Read(ref s_openHandles);

    /// <summary>Offers a class under its fully qualified name, replacing an earlier one of that name.</summary>
    public static void RegisterClass(string className, IJavaClassPeer peer) => s_classes[className] = peer;

    /// <summary>Withdraws a class; later lookups fail.</summary>
    public static void UnregisterClass(string className) => s_classes.TryRemove(className, out _);

    public static IJavaClassPeer? FindClass(string className) => s_classes.GetValueOrDefault(className);

    /// <summary>Withdraws every class and zeroes the handle count; for tests that start a fresh process state.</summary>
    public static void Reset()
    {
        s_classes.Clear();
        Interlocked.Exchange(ref s_openHandles, 0);
    }

    internal static void HandleOpened() => Interlocked.Increment(ref s_openHandles);

    internal static void HandleReleased() => Interlocked.Decrement(ref s_openHandles);
}
