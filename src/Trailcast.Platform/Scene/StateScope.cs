using System.Collections.Concurrent;

namespace Trailcast.Platform.Scene;

/// <summary>
/// A set of the process-wide values (<see cref="Scoped{T}"/>: the main-thread queue, the log's
/// sinks, the host registries, the current engine, the single instances) that one flow of
/// execution holds for itself. The player never makes one, so each value is one for the process.
/// A test that calls <see cref="Isolate"/> sees values of its own from then on, and so do the
/// threads, timers and tasks its flow starts, which inherit the flow's scope: tests running side
/// by side in one process do not see each other's queue, log lines or registered classes.
/// </summary>
public sealed class StateScope
{
    private static readonly AsyncLocal<StateScope?> s_current = new();

    // Held by a flow that chose the process's values: no values of its own.
    private static readonly StateScope s_processWide = new();

    private readonly ConcurrentDictionary<object, object> _values = new(ReferenceEqualityComparer.Instance);

    private StateScope()
    {
    }

    /// <summary>The scope of the calling flow; null where the process's values apply.</summary>
    internal static StateScope? Current => s_current.Value is { } scope && scope != s_processWide ? scope : null;

    /// <summary>
    /// Gives the calling flow a scope of its own, fresh, unless it holds one already. Called from
    /// synchronous code: what an async method sets up does not reach its caller when it returns.
    /// </summary>
    public static void Isolate() => s_current.Value ??= new StateScope();

    /// <summary>
    /// Keeps the calling flow on the process's values, and later <see cref="Isolate"/> calls of the
    /// flow from giving it a scope: for a test of callbacks that arrive on threads of a native
    /// library's own, which carry no flow and so reach the process's values. Synchronous code only,
    /// as <see cref="Isolate"/>.
    /// </summary>
    public static void ShareProcessWide() => s_current.Value ??= s_processWide;

    internal object GetOrAdd(object slot, Func<object, object> create) => _values.GetOrAdd(slot, create);
}
