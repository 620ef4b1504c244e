using Raylib_cs;
using Zimbrelo.Desktop.Window;
using Zimbrelo.Engine;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>
/// Draws a frame in the window: the 3D world, then the canvases on top. The frame is presented when the host's
/// frame ends, after the end-of-frame routines, so a photo taken there reads the finished picture before the swap.
/// </summary>
internal sealed class RaylibRenderer : IRenderer, IDisposable
{
    private readonly TextureCache _textures = new();
    private readonly WorldRenderer _world;
    private readonly UiRenderer _ui;

    private readonly RaylibWindow? _window;
    private GameHost? _subscribed;
    private bool _presentPending;

    public RaylibRenderer(RaylibWindow? window = null)
    {
        _window = window;
        _world = new WorldRenderer(_textures);
        _ui = new UiRenderer(_textures);
    }

    /// <summary>After the frame is drawn, before it is shown: the screen recorder reads it here.</summary>
    public event Action? FrameDrawn;

    public void Render(GameHost host)
    {
        Present();
        if (!ReferenceEquals(_subscribed, host))
        {
            if (_subscribed is not null) _subscribed.FrameEnded -= Present;
            _subscribed = host;
            host.FrameEnded += Present;
        }
        var w = Raylib.GetRenderWidth();
        var h = Raylib.GetRenderHeight();
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 48, 255));
        _world.Render(host, w, h);
        _ui.Render(host, w, h);
        if (_window?.TakePendingScreenshot() is { } path) SaveScreenshot(host, path);
        FrameDrawn?.Invoke();
        _presentPending = true;
    }

    /// <summary>Shows the drawn frame (swaps buffers and polls the window's events).</summary>
    public void Present()
    {
        if (!_presentPending) return;
        _presentPending = false;
        Raylib.EndDrawing();
    }

    /// <summary>Writes the frame as drawn so far (before presenting, so the back buffer is complete).</summary>
    private static void SaveScreenshot(GameHost host, string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var img = Raylib.LoadImageFromScreen();
            var ok = Raylib.ExportImage(img, path);
            Raylib.UnloadImage(img);
            if (ok) host.Log.Info($"screenshot {path}");
            else host.Log.Warning($"screenshot {path} could not be written");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            host.Log.Warning($"screenshot {path} could not be written: {e.Message}");
        }
    }

    public void Dispose()
    {
        Present();
        if (_subscribed is not null) _subscribed.FrameEnded -= Present;
        _subscribed = null;
        _ui.Dispose();
        _world.Dispose();
        _textures.Dispose();
    }
}
