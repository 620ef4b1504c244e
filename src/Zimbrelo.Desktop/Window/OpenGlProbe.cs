/*
 * Checks the caller's open X11 connection in stages: the GLX extension, an OpenGL library, a
 * matching framebuffer configuration, then a real context made and dropped. Native functions are
 * looked up by name and called through function pointers, so nothing links to X11 or GL at build
 * time. A definite refusal returns false with a reason, while a missing export returns true
 * because the question could not be asked. During context creation OnXError replaces the X error
 * handler and reports back through _xError. The library handle and connection stay the caller's to
 * close.
 */
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Zimbrelo.Desktop.Window;

/// <summary>
/// Asks an open X11 display for what raylib's window needs — the GLX extension and an OpenGL 3.3 core context on
/// a double-buffered RGB framebuffer — by making and dropping such a context. raylib segfaults inside InitWindow
/// when context creation fails, so this is asked first.
/// </summary>
internal static unsafe class OpenGlProbe
{
    /// <summary>
    /// These are attribute names and flag bits, not amounts: GLX_RED_SIZE = 8 is the key for red
    /// depth, so asking for 8 red bits puts "8, 8" in the list.
    /// </summary>
    private const int GLX_X_RENDERABLE = 0x8012, GLX_DRAWABLE_TYPE = 0x8010, GLX_WINDOW_BIT = 1, GLX_RENDER_TYPE = 0x8011, GLX_RGBA_BIT = 1;
    private const int GLX_DOUBLEBUFFER = 5, GLX_RED_SIZE = 8, GLX_GREEN_SIZE = 9, GLX_BLUE_SIZE = 10, GLX_DEPTH_SIZE = 12;
    private const int GLX_CONTEXT_MAJOR_VERSION_ARB = 0x2091, GLX_CONTEXT_MINOR_VERSION_ARB = 0x2092;
    private const int GLX_CONTEXT_PROFILE_MASK_ARB = 0x9126, GLX_CONTEXT_CORE_PROFILE_BIT_ARB = 1;

    /// <summary>
    /// The native callback has no other way to hand its result back. Xlib runs it on the thread
    /// inside the X call, so a per-thread flag reaches the right caller.
    /// </summary>
    [ThreadStatic] private static bool _xError;

    /// <summary>Whether <paramref name="display"/> can give raylib its context; otherwise <paramref name="why"/> completes "the display X …".</summary>
    public static bool CanCreateContext(nint x11, nint display, out string why)
    {
        why = "";
        if (!NativeLibrary.TryGetExport(x11, "XQueryExtension", out var queryExtension)
            || !NativeLibrary.TryGetExport(x11, "XSetErrorHandler", out var setErrorHandler)
            || !NativeLibrary.TryGetExport(x11, "XSync", out var sync)
            || !NativeLibrary.TryGetExport(x11, "XFree", out var free)
            || !NativeLibrary.TryGetExport(x11, "XDefaultScreen", out var defaultScreen))
            return true;

        // XQueryExtension needs all three out pointers, but only its return value matters here;
        // zero means the server lacks the extension.
        int op, ev, err;
        var glx = "GLX\0"u8;
        fixed (byte* name = glx)
        {
            if (((delegate* unmanaged<nint, byte*, int*, int*, int*, int>)queryExtension)(display, name, &op, &ev, &err) == 0)
            {
                why = "has no OpenGL support: no GLX extension";
                return false;
            }
        }

        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl) && !NativeLibrary.TryLoad("libGLX.so.0", out gl))
        {
            why = "cannot be drawn on: no OpenGL library (libGL.so.1) is installed";
            return false;
        }
        // NOTE: libGL stays loaded; raylib loads it anyway, and unloading a GL driver crashes some of them.
        {
            if (!NativeLibrary.TryGetExport(gl, "glXChooseFBConfig", out var choose)
                || !NativeLibrary.TryGetExport(gl, "glXGetProcAddressARB", out var getProc)
                || !NativeLibrary.TryGetExport(gl, "glXDestroyContext", out var destroy))
                return true;

            // Key and value pairs closed by a 0, without which GLX would read past the end. Sizes
            // are minimums, so a 5-6-5 bit colour configuration does not match.
            int* attribs = stackalloc int[]
            {
                GLX_X_RENDERABLE, 1, GLX_DRAWABLE_TYPE, GLX_WINDOW_BIT, GLX_RENDER_TYPE, GLX_RGBA_BIT, GLX_DOUBLEBUFFER, 1,
                GLX_RED_SIZE, 8, GLX_GREEN_SIZE, 8, GLX_BLUE_SIZE, 8, GLX_DEPTH_SIZE, 24, 0,
            };
            var screen = ((delegate* unmanaged<nint, int>)defaultScreen)(display);
            int count;
            var configs = ((delegate* unmanaged<nint, int, int*, int*, nint*>)choose)(display, screen, attribs, &count);
            if (configs == null || count == 0)
            {
                why = "offers no OpenGL framebuffer with colour, depth and double buffering";
                return false;
            }
            try
            {
                // This entry point belongs to a GLX extension, so it is asked for through
                // glXGetProcAddressARB instead of being looked up as a library export.
                nint create;
                fixed (byte* fn = "glXCreateContextAttribsARB\0"u8) create = ((delegate* unmanaged<byte*, nint>)getProc)(fn);
                if (create == 0)
                {
                    why = "cannot make an OpenGL 3.3 context (no glXCreateContextAttribsARB)";
                    return false;
                }
                int* context = stackalloc int[]
                {
                    GLX_CONTEXT_MAJOR_VERSION_ARB, 3, GLX_CONTEXT_MINOR_VERSION_ARB, 3, GLX_CONTEXT_PROFILE_MASK_ARB, GLX_CONTEXT_CORE_PROFILE_BIT_ARB, 0,
                };
                // A refused context arrives as an X error, whose default handler ends the process: catch it here.
                _xError = false;
                // The handler is shared by the whole process, so the previous one is kept and put
                // back in the finally block even if the calls between throw.
                var previous = ((delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, nint, int>, nint>)setErrorHandler)(&OnXError);
                nint ctx;
                try
                {
                    // X errors arrive asynchronously; XSync waits for the server to answer, so a
                    // refusal reaches OnXError before the old handler returns. The 0 shares no
                    // other context and the 1 asks for direct rendering.
                    ctx = ((delegate* unmanaged<nint, nint, nint, int, int*, nint>)create)(display, configs[0], 0, 1, context);
                    ((delegate* unmanaged<nint, int, int>)sync)(display, 0);
                }
                finally
                {
                    ((delegate* unmanaged<nint, nint>)setErrorHandler)(previous);
                }
                if (ctx == 0 || _xError)
                {
                    why = "cannot make the OpenGL 3.3 context the game draws with";
                    return false;
                }
                ((delegate* unmanaged<nint, nint, void>)destroy)(display, ctx);
                return true;
            }
            finally
            {
                ((delegate* unmanaged<nint*, int>)free)(configs);
            }
        }
    }

    /// <summary>
    /// UnmanagedCallersOnly lets the address go to Xlib directly, with no delegate to keep alive.
    /// No exception may escape into native code. Returning lets the process carry on, and Xlib
    /// ignores the value.
    /// </summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnXError(nint display, nint error)
    {
        _xError = true;
        return 0;
    }
}
