using StbImageSharp;
using StbImageWriteSharp;

namespace Zimbrelo.Engine.Rendering;

/// <summary>JPEG and PNG files from textures and back (photos, saved pictures, packed content).</summary>
public static class ImageConversion
{
    /// <summary>JPEG bytes of the texture (quality 1..100, 75 by default).</summary>
    public static byte[] EncodeToJPG(this Texture2D tex, int quality = 75)
    {
        var rgb = TopDown(tex, 3);
        using var ms = new MemoryStream();
        new ImageWriter().WriteJpg(rgb, tex.width, tex.height, StbImageWriteSharp.ColorComponents.RedGreenBlue, ms, Math.Clamp(quality, 1, 100));
        return ms.ToArray();
    }

    /// <summary>PNG bytes of the texture (with alpha unless it was made as RGB24).</summary>
    public static byte[] EncodeToPNG(this Texture2D tex)
    {
        var channels = tex.format == TextureFormat.RGB24 ? 3 : 4;
        var data = TopDown(tex, channels);
        using var ms = new MemoryStream();
        new ImageWriter().WritePng(data, tex.width, tex.height,
            channels == 3 ? StbImageWriteSharp.ColorComponents.RedGreenBlue : StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, ms);
        return ms.ToArray();
    }

    /// <summary>
    /// Replaces the texture's size and pixels with a decoded PNG or JPEG. Bytes that are not a readable image
    /// leave the texture as it was and return false.
    /// </summary>
    public static bool LoadImage(this Texture2D tex, byte[] data)
    {
        if (data is null || data.Length == 0) return false;
        ImageResult img;
        try
        {
            img = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception)
        {
            return false;
        }
        if (img is null || img.Width <= 0 || img.Height <= 0 || img.Data.Length < img.Width * img.Height * 4) return false;
        if (tex.width != img.Width || tex.height != img.Height) tex.Resize(img.Width, img.Height);
        var px = tex.pixels32;
        var w = img.Width;
        for (var y = 0; y < img.Height; y++)
        {
            var src = (img.Height - 1 - y) * w * 4;
            var dst = y * w;
            for (var x = 0; x < w; x++, src += 4)
                px[dst + x] = new Color32(img.Data[src], img.Data[src + 1], img.Data[src + 2], img.Data[src + 3]);
        }
        tex.Apply();
        return true;
    }

    /// <summary>The pixels as rows from the top, the order image files use.</summary>
    private static byte[] TopDown(Texture2D tex, int channels)
    {
        var w = tex.width;
        var h = tex.height;
        var px = tex.pixels32;
        var data = new byte[w * h * channels];
        var o = 0;
        for (var y = h - 1; y >= 0; y--)
            for (var x = 0; x < w; x++)
            {
                var c = px[y * w + x];
                data[o++] = c.r;
                data[o++] = c.g;
                data[o++] = c.b;
                if (channels == 4) data[o++] = c.a;
            }
        return data;
    }
}
