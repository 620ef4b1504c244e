using System.Runtime.InteropServices;

namespace Zimbrelo.Desktop.Window;

/// <summary>
/// Tells, before raylib is asked, whether a window can be opened: raylib crashes inside InitWindow when its X11
/// display cannot be reached, so the launcher and the window tests ask here first.
/// </summary>
internal static class DisplayProbe
{
    public static bool CanOpenWindow(out string reason)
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
        // Without the X library GLFW reports the problem itself; only a display that does not answer is fatal.
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return true;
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
                ((delegate* unmanaged<nint, int>)close)(d);
            }
            return true;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
