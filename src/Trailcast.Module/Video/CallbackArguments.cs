using System.Collections.Concurrent;

namespace Trailcast.Video;

/// <summary>
/// The opaque values handed to the plug-in as callback arguments: each resolves back to the object
/// it was made for, from any thread. An argument is never released, so it stays valid for every
/// callback the plug-in can still make; 0 is never handed out.
/// </summary>
internal static class CallbackArguments
{
    private static readonly ConcurrentDictionary<nint, object> s_targets = new();
    private static long s_last;

    /// <summary>A new argument that resolves to <paramref name="target"/>.</summary>
    public static nint Register(object target)
    {
        var argument = (nint)Interlocked.Increment(ref s_last);
        s_targets[argument] = target;
        return argument;
    }

    /// <summary>The object an argument was made for; false for 0 or a value never handed out.</summary>
    public static bool TryResolve(nint argument, out object? target)
    {
        target = null;
        return argument != 0 && s_targets.TryGetValue(argument, out target);
    }
}
