namespace Zimbrelo.Engine;

/// <summary>The window a desktop host draws into; read by the Screen facade and the screenshot line of scripts.</summary>
public interface IWindow
{
    int Width { get; }
    int Height { get; }
    bool FullScreen { get; set; }
    bool CloseRequested { get; }
    /// <summary>Whether the window has the keyboard focus (the player is in the game, not in another window).</summary>
    bool Focused { get; }
    /// <summary>Writes what is on screen now to a PNG or JPEG file.</summary>
    void SaveScreenshot(string path);
}
