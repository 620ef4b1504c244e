namespace Zimbrelo.Engine;

/// <summary>The drawable size in pixels (1125x2436 headless unless set).</summary>
public static class Screen
{
    public static int width => GameHost.Current.ScreenWidth;
    public static int height => GameHost.Current.ScreenHeight;
    public static float dpi => 160f;
    public static bool fullScreen
    {
        get => GameHost.Current.Window?.FullScreen ?? false;
        set { if (GameHost.Current.Window is { } w) w.FullScreen = value; }
    }
}
