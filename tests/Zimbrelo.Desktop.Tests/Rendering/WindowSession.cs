using Raylib_cs;

namespace Zimbrelo.Desktop.Tests.Rendering;

/// <summary>Opens a hidden raylib window of the game's portrait size for one test (raylib has one window per process).</summary>
internal sealed class WindowSession : IDisposable
{
    public static readonly object Lock = new();
    public const int Width = 562, Height = 1218;

    public WindowSession()
    {
        Monitor.Enter(Lock);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(Width, Height, "world test");
    }

    public void Dispose()
    {
        Raylib.CloseWindow();
        Monitor.Exit(Lock);
    }
}
