using System.Collections.Concurrent;

namespace Trailcast.Platform.Interop;

/// <summary>
/// Finds native libraries by name: libraries a host registered in process first, then shared
/// objects next to the application ("lib{name}.so").
/// </summary>
public static class NativeLibraries
{
    private static readonly ConcurrentDictionary<string, NativeLibrary> s_loaded = new(StringComparer.Ordinal);

    /// <summary>Offers an in-process library under its name, replacing an earlier one.</summary>
    public static void Register(NativeLibrary library) => s_loaded[library.Name] = library;

    public static void Unregister(string name) => s_loaded.TryRemove(name, out _);

    /// <summary>The library of that name; throws <see cref="DllNotFoundException"/> when there is none.</summary>
    public static NativeLibrary Load(string name) =>
        s_loaded.GetOrAdd(name, static n => SharedObjectLibrary.Open(n));

    /// <summary>Forgets every library; for tests that start a fresh process state.</summary>
    public static void Reset() => s_loaded.Clear();
}
