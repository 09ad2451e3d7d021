using System.Runtime.InteropServices;

namespace Trailcast.Platform.Raylib;

/// <summary>
/// Whether an X display can be reached. The native library does not stop when its window system fails
/// to start: it goes on to set up OpenGL without a context and crashes. So the window is only opened
/// after the display was seen to answer.
/// </summary>
internal static partial class X11Display
{
    public static bool IsReachable()
    {
        if (!OperatingSystem.IsLinux())
            return true;
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0)
                return false;
            XCloseDisplay(display);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
