using System.Runtime.InteropServices;

namespace Zimbrelo.Desktop.Window;

/// <summary>
/// The X server's raw mouse button events, on a connection of our own, for the clicks the window library loses
/// (see <see cref="ShortClickMatcher"/>). Raw events go to every client that asks for them on the root window and
/// take nothing from the window's own events. Where there is no X server (Wayland without XWayland, other
/// systems) or no XInput 2, it is not opened and clicks are read as before.
/// </summary>
internal sealed unsafe class X11ButtonWatcher : IDisposable
{
    private readonly nint _display;
    private readonly int _opcode;
    private readonly byte* _event;
    private readonly byte* _map;
    private readonly int _mapCount;
    private bool _closed;

    private X11ButtonWatcher(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
        _event = (byte*)NativeMemory.AllocZeroed(X11Native.XEventSize);
        // Raw events carry the physical button; the pointer mapping (a left-handed mouse) makes it logical.
        _map = (byte*)NativeMemory.AllocZeroed(256);
        _mapCount = X11Native.XGetPointerMapping(display, _map, 256);
    }

    /// <summary>Opens the watcher, or says why not.</summary>
    public static X11ButtonWatcher? TryOpen(out string why)
    {
        why = "";
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            why = "no X display";
            return null;
        }
        if (!X11Native.Available())
        {
            why = "libX11 or libXi is missing";
            return null;
        }
        var display = X11Native.XOpenDisplay(0);
        if (display == 0)
        {
            why = "the X display could not be opened";
            return null;
        }
        int major = 2, minor = 1;
        if (X11Native.XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0
            || X11Native.XIQueryVersion(display, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
        {
            X11Native.XCloseDisplay(display);
            why = "the X server has no XInput 2.1";
            return null;
        }
        // One mask byte holds events 8..15, the next 16..23.
        var bits = stackalloc byte[3];
        bits[X11Native.XIRawButtonPress >> 3] |= (byte)(1 << (X11Native.XIRawButtonPress & 7));
        bits[X11Native.XIRawButtonRelease >> 3] |= (byte)(1 << (X11Native.XIRawButtonRelease & 7));
        var mask = new X11Native.XIEventMask { deviceid = X11Native.XIAllMasterDevices, mask_len = 3, mask = bits };
        X11Native.XISelectEvents(display, X11Native.XDefaultRootWindow(display), &mask, 1);
        X11Native.XFlush(display);
        return new X11ButtonWatcher(display, opcode);
    }

    /// <summary>
    /// Hands the raw presses and releases that came since the last call to <paramref name="matcher"/>. Presses
    /// count only when <paramref name="inWindow"/> (the window has the focus and the pointer): raw events come
    /// from the whole screen.
    /// </summary>
    public void Drain(ShortClickMatcher matcher, bool inWindow)
    {
        while (X11Native.XPending(_display) > 0)
        {
            X11Native.XNextEvent(_display, _event);
            if (*(int*)_event != X11Native.GenericEvent || *(int*)(_event + X11Native.CookieExtension) != _opcode) continue;
            if (X11Native.XGetEventData(_display, _event) == 0) continue;
            var type = *(int*)(_event + X11Native.CookieEvtype);
            var data = *(byte**)(_event + X11Native.CookieData);
            var button = Logical(*(int*)(data + X11Native.RawDetail));
            if (button >= 0)
            {
                if (type == X11Native.XIRawButtonPress && inWindow) matcher.RawPress(button);
                else if (type == X11Native.XIRawButtonRelease) matcher.RawRelease(button);
            }
            X11Native.XFreeEventData(_display, _event);
        }
    }

    /// <summary>X's logical buttons 1, 2, 3 (left, middle, right) in the window library's order; the wheel is none.</summary>
    private int Logical(int physical)
    {
        var b = physical >= 1 && physical <= _mapCount ? _map[physical - 1] : physical;
        return b switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
    }

    public void Dispose()
    {
        if (_closed) return;
        _closed = true;
        X11Native.XCloseDisplay(_display);
        NativeMemory.Free(_event);
        NativeMemory.Free(_map);
    }
}
