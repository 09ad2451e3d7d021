using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Trailcast.Platform.Logging;

namespace Trailcast.Platform.Raylib;

/// <summary>
/// Receives the window's mouse button and key events one by one, as the windowing layer inside the
/// native library delivers them, ahead of the library's own handlers (which keep only the state
/// after all of a frame's events, so a press and release between two frames leave no trace there).
/// Each event goes to the sink and then on to the library's handler, which keeps its state as
/// before. It also notes when the window system asks for the picture again (an uncovered or
/// otherwise damaged window: an expose), which the library itself does not pass on. The events
/// arrive on the main thread while the library polls its window.
/// </summary>
internal static unsafe class WindowEventHooks
{
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> s_libraryMouseButton;
    private static delegate* unmanaged[Cdecl]<nint, int, int, int, int, void> s_libraryKey;
    private static Action<int, bool>? s_onMouseButton;
    private static Action<int, int, bool>? s_onKey;
    private static delegate* unmanaged[Cdecl]<nint, void> s_libraryRefresh;
    private static bool s_damaged;

    /// <summary>True once the hooks see the window's exposes, so that a damaged picture is drawn again at once.</summary>
    public static bool SeesExposes { get; private set; }

    /// <summary>Whether the window was exposed since the last call (main thread).</summary>
    public static bool TakeExpose()
    {
        var damaged = s_damaged;
        s_damaged = false;
        return damaged;
    }

    /// <summary>
    /// Installs the hooks on the open window; false when the native library does not offer them,
    /// and the events then stay unseen (input falls back to the state of each frame).
    /// </summary>
    /// <param name="onMouseButton">Button number (0 is the primary) and whether it went down.</param>
    /// <param name="onKey">The native key code, the key's scan code and whether it went down (repeats are not passed on).</param>
    public static bool Install(Action<int, bool> onMouseButton, Action<int, int, bool> onKey)
    {
        var functions = NativeSymbolTable.Find("libraylib", "GetWindowHandle", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "glfwSetWindowRefreshCallback");
        var window = (nint)Raylib_cs.Raylib.GetWindowHandle();
        if (functions is null || window == 0)
        {
            Log.Warning("[input] the window's events cannot be hooked; a press and release between two frames may go unseen");
            return false;
        }
        s_onMouseButton = onMouseButton;
        s_onKey = onKey;
        var setMouseButton = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)functions[0];
        var setKey = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>>)functions[1];
        var setRefresh = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, void>, delegate* unmanaged[Cdecl]<nint, void>>)functions[2];
        var previousMouseButton = setMouseButton(window, &OnMouseButton);
        var previousKey = setKey(window, &OnKey);
        var previousRefresh = setRefresh(window, &OnRefresh);
        SeesExposes = true;
        // A second window of the same process finds the hooks already in place: keep the library's handlers.
        // The addresses compared are both taken in this assembly, so one function has one address here.
#pragma warning disable CS8909
        if (previousMouseButton != (delegate* unmanaged[Cdecl]<nint, int, int, int, void>)&OnMouseButton)
            s_libraryMouseButton = previousMouseButton;
        if (previousKey != (delegate* unmanaged[Cdecl]<nint, int, int, int, int, void>)&OnKey)
            s_libraryKey = previousKey;
        if (previousRefresh != (delegate* unmanaged[Cdecl]<nint, void>)&OnRefresh)
            s_libraryRefresh = previousRefresh;
#pragma warning restore CS8909
        return true;
    }

    /// <summary>Stops passing events to the sinks (the window is closing).</summary>
    public static void Detach()
    {
        s_onMouseButton = null;
        s_onKey = null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRefresh(nint window)
    {
        if (s_libraryRefresh != null)
            s_libraryRefresh(window);
        s_damaged = true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMouseButton(nint window, int button, int action, int mods)
    {
        if (s_libraryMouseButton != null)
            s_libraryMouseButton(window, button, action, mods);
        if (action <= 1)
            Deliver(s_onMouseButton, button, action == 1);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnKey(nint window, int key, int scancode, int action, int mods)
    {
        if (s_libraryKey != null)
            s_libraryKey(window, key, scancode, action, mods);
        if (action > 1 || s_onKey is not { } sink)
            return;
        try
        {
            sink(key, scancode, action == 1);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }

    // Actions: 0 release, 1 press, 2 repeat. An exception must not cross into native code.
    private static void Deliver(Action<int, bool>? sink, int code, bool down)
    {
        if (sink is null)
            return;
        try
        {
            sink(code, down);
        }
        catch (Exception exception)
        {
            Log.Exception(exception);
        }
    }
}
