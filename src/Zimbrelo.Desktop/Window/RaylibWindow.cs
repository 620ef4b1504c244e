/*
 * Wraps raylib's single global window for the engine, keeping only two things of its own: the path
 * of a requested screenshot and the windowed size to return to after fullscreen.
 */
using Raylib_cs;
using Zimbrelo.Engine;

namespace Zimbrelo.Desktop.Window;

/// <summary>The game's window: a resizable portrait window, fullscreen on F11 or Alt+Enter.</summary>
internal sealed class RaylibWindow : IWindow
{
    public int Width => Raylib.GetRenderWidth();
    public int Height => Raylib.GetRenderHeight();

    public bool FullScreen
    {
        get => Raylib.IsWindowFullscreen();
        set
        {
            // Raylib is only told to toggle, so setting the current value again must do nothing.
            if (value != Raylib.IsWindowFullscreen()) Toggle();
        }
    }

    public bool CloseRequested => Raylib.WindowShouldClose();

    public bool Focused => Raylib.IsWindowFocused();

    /// <summary>A screenshot asked for during the frame; the renderer writes it before presenting.</summary>
    public string? PendingScreenshot { get; private set; }

    /// <summary>
    /// Only the path is stored; a second request before the renderer takes it replaces the first.
    /// </summary>
    public void SaveScreenshot(string path) => PendingScreenshot = path;

    /// <summary>
    /// Clears the path as it hands it over, so one request yields one picture.
    /// </summary>
    internal string? TakePendingScreenshot()
    {
        var p = PendingScreenshot;
        PendingScreenshot = null;
        return p;
    }

    private int _windowedW, _windowedH;

    public void Toggle()
    {
        if (!Raylib.IsWindowFullscreen())
        {
            _windowedW = Raylib.GetScreenWidth();
            _windowedH = Raylib.GetScreenHeight();
            var m = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(m), Raylib.GetMonitorHeight(m));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            // Zero means Toggle never saved a windowed size, so the size is left alone.
            if (_windowedW > 0) Raylib.SetWindowSize(_windowedW, _windowedH);
        }
    }
}
