using System.Runtime.InteropServices;

namespace Zimbrelo.Desktop.Window;

/// <summary>
/// Tells, before raylib is asked, whether a window can be opened: raylib crashes inside InitWindow when its X11
/// display cannot be reached or cannot give the OpenGL 3.3 context it needs, so the launcher and the window
/// tests ask here first.
/// </summary>
internal static class DisplayProbe
{
    private static nint _held;

    /// <summary>
    /// Whether the display answers. With <paramref name="holdConnection"/> the first connection stays open for the
    /// life of the process: an X server resets whenever its last client leaves, and a window opened during that
    /// reset fails (test runs open and close many windows in a row).
    /// </summary>
    public static bool CanOpenWindow(out string reason, bool holdConnection = false)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "there is no display: DISPLAY is not set"
                : "DISPLAY is not set; the window needs X11 or XWayland";
            return false;
        }
        if (_held != 0) return true;
        // Without the X library GLFW reports the problem itself; only a display that does not answer is fatal.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return true;
        var keepLibrary = false;
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out var close))
                return true;
            unsafe
            {
                var d = ((delegate* unmanaged<byte*, nint>)open)(null);
                if (d == 0)
                {
                    reason = $"the display {display} cannot be opened";
                    return false;
                }
                if (!OpenGlProbe.CanCreateContext(x11, d, out var why))
                {
                    reason = $"the display {display} {why}";
                    ((delegate* unmanaged<nint, int>)close)(d);
                    return false;
                }
                if (holdConnection)
                {
                    _held = d;
                    keepLibrary = true;
                }
                else ((delegate* unmanaged<nint, int>)close)(d);
            }
            return true;
        }
        finally
        {
            if (!keepLibrary) NativeLibrary.Free(x11);
        }
    }
}
