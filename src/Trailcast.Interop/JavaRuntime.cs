using System.Collections.Concurrent;
using Trailcast.Platform.Scene;

namespace Trailcast.Platform.Interop;

/// <summary>
/// The process's Java classes: hosts register the classes they offer, handles find them by name.
/// Also counts open handles, so that tests can check every handle is released. One registry for
/// each <see cref="StateScope"/> (a test's), else one for the process.
/// </summary>
public static class JavaRuntime
{
    private static readonly Scoped<Registry> s_registry = new(static () => new Registry());

    /// <summary>Handles opened and not yet released.</summary>
    public static int OpenHandles => Volatile.Read(ref s_registry.Value.OpenHandles);

    /// <summary>Offers a class under its fully qualified name, replacing an earlier one of that name.</summary>
    public static void RegisterClass(string className, IJavaClassPeer peer) => s_registry.Value.Classes[className] = peer;

    /// <summary>Withdraws a class; later lookups fail.</summary>
    public static void UnregisterClass(string className) => s_registry.Value.Classes.TryRemove(className, out _);

    public static IJavaClassPeer? FindClass(string className) => s_registry.Value.Classes.GetValueOrDefault(className);

    /// <summary>Withdraws every class and zeroes the handle count; for tests that start a fresh process state.</summary>
    public static void Reset()
    {
        var registry = s_registry.Value;
        registry.Classes.Clear();
        Interlocked.Exchange(ref registry.OpenHandles, 0);
    }

    internal static void HandleOpened() => Interlocked.Increment(ref s_registry.Value.OpenHandles);

    internal static void HandleReleased() => Interlocked.Decrement(ref s_registry.Value.OpenHandles);

    private sealed class Registry
    {
        public readonly ConcurrentDictionary<string, IJavaClassPeer> Classes = new(StringComparer.Ordinal);
        public int OpenHandles;
    }
}
