using System.Numerics;
using Raylib_cs;
using Zimbrelo.Desktop.Rendering;
using Zimbrelo.Engine;

namespace Zimbrelo.Desktop.Tests.Rendering;

/// <summary>The pixels of one drawn frame, top row first, with the searches the window tests make.</summary>
internal sealed class Frame
{
    public static readonly string ShotDir = Path.Combine(Path.GetTempPath(), "zimbrelo-world");

    public required Raylib_cs.Color[] Px;
    public int W, H;
    public Raylib_cs.Color At(int x, int y) => Px[y * W + x];

    /// <summary>Draws the host's world (and canvases, when given) like the window does and reads the frame back; optionally saves it.</summary>
    public static unsafe Frame Shoot(GameHost host, WorldRenderer world, UiRenderer? ui, string? file)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(30, 34, 48, 255));
        world.Render(host, WindowSession.Width, WindowSession.Height);
        ui?.Render(host, WindowSession.Width, WindowSession.Height);
        var img = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        if (file is not null)
        {
            Directory.CreateDirectory(ShotDir);
            Raylib.ExportImage(img, Path.Combine(ShotDir, file));
        }
        var colors = Raylib.LoadImageColors(img);
        var px = new Raylib_cs.Color[img.Width * img.Height];
        for (var i = 0; i < px.Length; i++) px[i] = colors[i];
        Raylib.UnloadImageColors(colors);
        var f = new Frame { Px = px, W = img.Width, H = img.Height };
        Raylib.UnloadImage(img);
        return f;
    }

    /// <summary>Centre of the pixels matching, or null when fewer than <paramref name="min"/> match.</summary>
    public Vector2? Find(Func<Raylib_cs.Color, bool> match, int min = 20)
    {
        long sx = 0, sy = 0, n = 0;
        for (var y = 0; y < H; y++)
            for (var x = 0; x < W; x++)
                if (match(Px[y * W + x])) { sx += x; sy += y; n++; }
        return n < min ? null : new Vector2((float)sx / n, (float)sy / n);
    }

    public int Count(Func<Raylib_cs.Color, bool> match)
    {
        var n = 0;
        foreach (var c in Px) if (match(c)) n++;
        return n;
    }

    /// <summary>Matching pixels in a box given in screen units counted from the bottom-left (the game's screen coordinates).</summary>
    public int CountIn(float left, float bottom, float right, float top, Func<Raylib_cs.Color, bool> match)
    {
        var n = 0;
        for (var y = (int)MathF.Ceiling(H - top); y < (int)(H - bottom); y++)
            for (var x = (int)MathF.Ceiling(left); x < (int)right; x++)
                if (x >= 0 && y >= 0 && x < W && y < H && match(Px[y * W + x])) n++;
        return n;
    }

    /// <summary>Rows of a box (bottom-left units) holding at least one matching pixel.</summary>
    public int RowsIn(float left, float bottom, float right, float top, Func<Raylib_cs.Color, bool> match)
    {
        var rows = 0;
        for (var y = (int)MathF.Ceiling(H - top); y < (int)(H - bottom); y++)
            for (var x = (int)MathF.Ceiling(left); x < (int)right; x++)
                if (x >= 0 && y >= 0 && x < W && y < H && match(Px[y * W + x])) { rows++; break; }
        return rows;
    }

    public static float Luma(Raylib_cs.Color c) => (0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B) / 255f;
}
