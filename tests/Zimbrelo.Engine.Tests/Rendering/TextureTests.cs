/*
 * Checks pixel access, image encoding and decoding, and screenshots of a headless screen. Decoding
 * tests load into a texture of another size, so LoadImage must resize it on success and leave it
 * untouched on failure.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Engine.Tests.Rendering;

public class TextureTests
{
    /// <summary>
    /// Gives every channel its own pattern, so swapped channels, flipped rows or lost alpha show up
    /// in a comparison. The byte casts would wrap for larger sizes: x * 40 fits only up to x = 6.
    /// </summary>
    private static Texture2D Pattern(int w, int h)
    {
        var t = new Texture2D(w, h);
        for (var y = 0; y < h; y++)
            for (var x = 0; x < w; x++)
                t.SetPixel(x, y, Color.FromBytes((byte)(x * 40), (byte)(y * 60), (byte)(x == y ? 255 : 0), (byte)(255 - x)));
        t.Apply();
        return t;
    }

    [Fact]
    public void PixelsReadBackAndApplyTellsRenderersToUploadAgain()
    {
        var t = new Texture2D(3, 2);
        var v = t.version;
        t.SetPixel(2, 1, new Color(1, 0, 0));
        t.SetPixel(5, 5, Color.white);              // outside: ignored
        // Writing pixels alone does not raise the version; Apply does, so many writes cost one
        // upload.
        Assert.Equal(v, t.version);
        t.Apply();
        Assert.True(t.version > v);
        Assert.Equal(new Color(1, 0, 0), t.GetPixel(2, 1));
        Assert.Equal(new Color(1, 0, 0), t.GetPixel(9, 9));  // reads clamp to the edge
        // A 3 by 2 texture needs six pixels, so five are refused.
        Assert.Throws<ArgumentException>(() => t.SetPixels32(new Color32[5]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new Texture2D(0, 4));
    }

    [Fact]
    public void PngKeepsEveryPixelAndTheRowOrderBottomUp()
    {
        var src = Pattern(5, 4);
        var png = src.EncodeToPNG();
        Assert.Equal(0x89, png[0]);
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(png));
        Assert.Equal((5, 4), (back.width, back.height));
        Assert.Equal(src.pixels32, back.pixels32);
    }

    [Fact]
    public void JpegIsCloseAndAPhotoOfTheHeadlessScreenHasTheScreenSize()
    {
        using var host = new GameHost(new GameHostOptions { ScreenWidth = 90, ScreenHeight = 160 });
        var cam = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        // The background has zero alpha on purpose: JPEG stores no alpha, so the decoded pixel
        // must come back opaque.
        cam.backgroundColor = new Color(0.2f, 0.6f, 0.4f, 0);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal((90, 160), (shot.width, shot.height));
        var jpg = shot.EncodeToJPG();
        Assert.Equal([0xFF, 0xD8], jpg[..2]);
        var back = new Texture2D(1, 1);
        Assert.True(back.LoadImage(jpg));
        var c = back.GetPixel(45, 80);
        // JPEG is lossy, so the colour is allowed to drift by 0.05.
        Assert.InRange(c.g, 0.55f, 0.65f);
        Assert.InRange(c.r, 0.15f, 0.25f);
        Assert.Equal(1f, c.a);
    }

    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 1, 2, 3 })]
    [InlineData(new byte[] { 0xFF, 0xD8, 0xFF, 0xE0, 0, 0 })]
    public void BytesThatAreNotAnImageLeaveTheTextureAsItWas(byte[] bytes)
    {
        var t = Pattern(2, 2);
        var before = t.GetPixels32();
        Assert.False(t.LoadImage(bytes));
        Assert.Equal((2, 2), (t.width, t.height));
        Assert.Equal(before, t.pixels32);
    }
}
