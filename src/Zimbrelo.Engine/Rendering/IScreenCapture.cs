namespace Zimbrelo.Engine.Rendering;

/// <summary>Reads the picture of the last finished frame; called by <see cref="ScreenCapture"/> (from end-of-frame routines).</summary>
public interface IScreenCapture
{
    /// <summary>The frame as an RGB texture of the window's size (bottom row first), or null when it cannot be read.</summary>
    Texture2D? Capture();
}
