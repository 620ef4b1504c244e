namespace Zimbrelo.Engine.Rendering;

/// <summary>Photos of the screen for the game (the photo button, recordings).</summary>
public static class ScreenCapture
{
    /// <summary>
    /// The last finished frame as a new texture of the screen size. Without a window backend (headless runs and
    /// tests) the texture is filled with the main camera's background colour (black without a camera), so photo
    /// code runs the same everywhere.
    /// </summary>
    public static Texture2D CaptureScreenshotAsTexture()
    {
        var host = GameHost.Current;
        var rs = RenderSystem.Of(host);
        if (rs.ScreenCapture?.Capture() is { } shot) return shot;
        var tex = new Texture2D(Math.Max(1, host.ScreenWidth), Math.Max(1, host.ScreenHeight), TextureFormat.RGB24, false);
        var bg = rs.MainCamera?.backgroundColor ?? Color.black;
        tex.Fill(bg.WithAlpha(1));
        tex.Apply();
        return tex;
    }

    /// <summary>Copies the screen into an existing texture (bottom-left corner first), resizing it when needed.</summary>
    public static void ReadScreenInto(Texture2D target)
    {
        var shot = CaptureScreenshotAsTexture();
        if (target.width != shot.width || target.height != shot.height) target.Resize(shot.width, shot.height);
        target.SetPixels32(shot.pixels32);
        target.Apply();
    }
}
