using Raylib_cs;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>
/// Raylib glyph atlases of the UI faces at a few pixel sizes, loaded on first use with the game's full
/// character list; a label picks the smallest atlas at least as large as it appears on screen, so type stays crisp at any canvas scale.
/// A letter outside that list (a toast in another language) is added and the atlases are rebuilt once.
/// </summary>
internal sealed class FontAtlasCache : IDisposable
{
    private static readonly int[] Sizes = [14, 20, 28, 40, 56, 80, 112, 160, 224];
    private readonly Dictionary<(FontFace face, int size), Font> _fonts = new();
    private int[] _codepoints = UiFont.Codepoints.ToArray();
    private readonly HashSet<int> _known = new(UiFont.Codepoints);
    private readonly HashSet<FontFace> _failed = new();

    /// <summary>The atlas for a face at (at least) a pixel height, or false when the face cannot be loaded.</summary>
    public bool TryGet(FontFace face, float pixelHeight, out Font font, out int size)
    {
        size = Sizes[^1];
        for (var i = 0; i < Sizes.Length; i++)
            if (Sizes[i] >= pixelHeight) { size = Sizes[i]; break; }
        if (_fonts.TryGetValue((face, size), out font)) return true;
        if (_failed.Contains(face)) return false;
        font = Raylib.LoadFontFromMemory(".ttf", face.data, size, _codepoints, _codepoints.Length);
        if (!Raylib.IsFontValid(font) || font.GlyphCount == 0)
        {
            _failed.Add(face);
            return false;
        }
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[(face, size)] = font;
        return true;
    }

    /// <summary>Makes sure the atlases carry a codepoint the faces have (callers pass codepoints already resolved by the face).</summary>
    public void Ensure(int codepoint)
    {
        if (_known.Contains(codepoint)) return;
        _known.Add(codepoint);
        var list = new List<int>(_codepoints) { codepoint };
        list.Sort();
        _codepoints = list.ToArray();
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
    }

    public void Dispose()
    {
        foreach (var f in _fonts.Values) Raylib.UnloadFont(f);
        _fonts.Clear();
    }
}
