/*
 * Maps each engine texture to one GPU texture, keyed by object identity, and compares the stored
 * version with the texture's own on every Get to choose between reuse, an in-place pixel update
 * and a full reload. The cache owns the handles it returns: a size change or Dispose unloads them,
 * so ask again for each draw instead of keeping one.
 */
using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>GPU copies of the engine's textures, uploaded again when a texture's version changes.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly Dictionary<Engine.Texture2D, (RlTexture tex, int version)> _map = new(ReferenceEqualityComparer.Instance);

    public unsafe RlTexture Get(Engine.Texture2D t)
    {
        if (_map.TryGetValue(t, out var e))
        {
            if (e.version == t.version) return e.tex;
            // UpdateTexture writes into the existing storage, so the size must match; the id stays
            // the same.
            if (e.tex.Width == t.width && e.tex.Height == t.height)
            {
                fixed (Engine.Color32* p = t.pixels32) Raylib.UpdateTexture(e.tex, p);
                _map[t] = (e.tex, t.version);
                return e.tex;
            }
            Raylib.UnloadTexture(e.tex);
        }
        RlTexture tex;
        fixed (Engine.Color32* p = t.pixels32)
        {
            var img = new Image { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, t.filterBilinear ? TextureFilter.Bilinear : TextureFilter.Point);
        Raylib.SetTextureWrap(tex, t.wrapRepeat ? TextureWrap.Repeat : TextureWrap.Clamp);
        _map[t] = (tex, t.version);
        return tex;
    }

    public void Dispose()
    {
        foreach (var (tex, _) in _map.Values) Raylib.UnloadTexture(tex);
        _map.Clear();
    }
}
