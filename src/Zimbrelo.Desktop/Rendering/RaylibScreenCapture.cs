/*
 * Copies the window's current picture into a new engine texture, turning the row order upside down
 * and making the pixels opaque.
 */
using Raylib_cs;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>Reads the window's picture into an engine texture (RGB, bottom row first) for photos.</summary>
internal sealed unsafe class RaylibScreenCapture : IScreenCapture
{
    public Engine.Texture2D? Capture()
    {
        var img = Raylib.LoadImageFromScreen();
        try
        {
            // An unreadable or empty picture gives null; the finally block still unloads the
            // image.
            if (img.Data == null || img.Width <= 0 || img.Height <= 0) return null;
            var tex = new Engine.Texture2D(img.Width, img.Height, TextureFormat.RGB24, false);
            var src = (Color32*)img.Data; // raylib gives RGBA rows from the top
            var dst = tex.pixels32;
            for (var y = 0; y < img.Height; y++)
            {
                // Mirrors the row: with a height of 3, target row 0 reads source row 2, and row 2
                // reads row 0.
                var row = (img.Height - 1 - y) * img.Width;
                for (var x = 0; x < img.Width; x++)
                {
                    var c = src[row + x];
                    dst[y * img.Width + x] = new Color32(c.r, c.g, c.b, 255);
                }
            }
            tex.Apply();
            return tex;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }
}
