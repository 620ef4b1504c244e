using Raylib_cs;

namespace Zimbrelo.Desktop.Tests.Rendering;

/// <summary>Opens a hidden raylib window of the game's portrait size for one test (raylib has one window per process).</summary>
internal sealed class WindowSession : IDisposable
{
    public static readonly object Lock = new();
    public const int Width = 562, Height = 1218;

    public WindowSession()
    {
        // raylib crashes the whole test process when the display cannot be reached; holding a connection also keeps
        // the X server from resetting between one test's window and the next.
        if (!Zimbrelo.Desktop.Window.DisplayProbe.CanOpenWindow(out var why, holdConnection: true)) throw new SkipException(why);
        Monitor.Enter(Lock);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "world test");
        if (Raylib.IsWindowReady()) return;
        Monitor.Exit(Lock);
        throw new SkipException("no window could be opened on this display");
    }

    public void Dispose()
    {
        Raylib.CloseWindow();
        Monitor.Exit(Lock);
    }
}
