using System.Collections.Concurrent;
using Trailcast.Platform.Scene;

namespace Trailcast.Platform.Interop;

/// <summary>
/// Finds native libraries by name: libraries a host registered in process first, then shared
/// objects next to the application ("lib{name}.so"). One set for each <see cref="StateScope"/>
/// (a test's), else one for the process.
/// </summary>
public static class NativeLibraries
{
    private static readonly Scoped<ConcurrentDictionary<string, NativeLibrary>> s_loaded =
        new(static () => new ConcurrentDictionary<string, NativeLibrary>(StringComparer.Ordinal));

    /// <summary>Offers an in-process library under its name, replacing an earlier one.</summary>
    public static void Register(NativeLibrary library) => s_loaded.Value[library.Name] = library;

    public static void Unregister(string name) => s_loaded.Value.TryRemove(name, out _);

    /// <summary>The library of that name; throws <see cref="DllNotFoundException"/> when there is none.</summary>
    public static NativeLibrary Load(string name) =>
        s_loaded.Value.GetOrAdd(name, static n => SharedObjectLibrary.Open(n));

    /// <summary>Forgets every library; for tests that start a fresh process state.</summary>
    public static void Reset() => s_loaded.Value.Clear();
}
