/*
 * Turns engine materials into raylib materials that are ready to draw. Get finds or makes the
 * Entry for a material and runs Refresh when the stored version differs from the material's; Bind
 * then asks the TextureCache again for the textures of the entry about to be drawn. Shaders come
 * from the WorldShaderSet and textures from the TextureCache, so Dispose frees just the map arrays
 * and the clear pixel made here.
 */
using Raylib_cs;
using Zimbrelo.Engine.Rendering;
using EngineMaterial = Zimbrelo.Engine.Rendering.Material;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;

namespace Zimbrelo.Desktop.Rendering;

/// <summary>A raylib material per engine material, refreshed when the material (or one of its textures) changes.</summary>
internal sealed unsafe class MaterialCache : IDisposable
{
    internal sealed class Entry
    {
        public int Id;
        public int Version = -1;
        public RlMaterial Material;
        public bool Transparent;
        public bool Additive;
        public int Queue;
        public WorldShaderSet.Variant Variant = null!;
        /// <summary>The same material drawn lit per vertex, for flat meshes; only untextured, not additive materials have one.</summary>
        public RlMaterial FlatMaterial;
        public bool HasFlat;
        public Engine.Texture2D? Main;
        public Engine.Texture2D? Overlay;
    }

    /// <summary>
    /// Keyed by object identity, so two materials with equal contents still get separate entries.
    /// </summary>
    private readonly Dictionary<EngineMaterial, Entry> _map = new(ReferenceEqualityComparer.Instance);
    private readonly TextureCache _textures;
    private readonly WorldShaderSet _shaders;
    private readonly RlTexture _clear;
    private readonly Entry _fallback;
    private int _nextId;

    public MaterialCache(TextureCache textures, WorldShaderSet shaders)
    {
        _textures = textures;
        _shaders = shaders;
        var img = Raylib.GenImageColor(1, 1, new Color(0, 0, 0, 0));
        _clear = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        // Must come last: Make runs Refresh, which reads _textures, _shaders and _clear. The
        // fallback takes Id 0 and stays outside _map, so Dispose frees it separately.
        _fallback = Make(new EngineMaterial("Standard"));
    }

    public Entry Get(EngineMaterial? m)
    {
        if (m is null) return _fallback;
        if (!_map.TryGetValue(m, out var e))
        {
            e = Make(m);
            _map[m] = e;
        }
        if (e.Version != m.version) Refresh(e, m);
        return e;
    }

    public WorldShaderSet Shaders => _shaders;

    /// <summary>Brings textures up to date; called when a draw switches to this material.</summary>
    public void Bind(Entry e)
    {
        if (e.Main is { } main) e.Material.Maps[0].Texture = _textures.Get(main);
        if (e.Overlay is { } over) e.Material.Maps[1].Texture = _textures.Get(over);
    }

    private Entry Make(EngineMaterial m)
    {
        var e = new Entry { Id = _nextId++, Material = Raylib.LoadMaterialDefault() };
        Refresh(e, m);
        return e;
    }

    private void Refresh(Entry e, EngineMaterial m)
    {
        e.Version = m.version;
        e.Main = m.mainTexture;
        e.Overlay = m.GetTexture(EngineMaterial.DrawingTexId);
        e.Queue = m.renderQueue;
        e.Transparent = m.transparent;
        e.Additive = m.shader.name.Contains("Additive", StringComparison.Ordinal);
        // An overlay brings in Tex even without a main texture: a lit material with just an
        // overlay gets Tex | Overlay, and map 0 is then the white texture tinted by the colour.
        var flags = (e.Main is not null ? WorldShaderSet.Tex : 0) | (e.Overlay is not null ? WorldShaderSet.Tex | WorldShaderSet.Overlay : 0) |
                    (m.shader.isLit ? 0 : WorldShaderSet.Unlit);
        e.Variant = _shaders.Get(flags);
        e.Material.Shader = e.Variant.Shader;
        Engine.Color32 c = m.color;
        e.Material.Maps[0].Color = new Color(c.r, c.g, c.b, c.a);
        e.Material.Maps[0].Texture = e.Main is null ? WhiteTexture() : _textures.Get(e.Main);
        e.Material.Maps[1].Texture = e.Overlay is null ? _clear : _textures.Get(e.Overlay);
        e.HasFlat = e.Main is null && e.Overlay is null && !e.Additive;
        // The same maps (colour), another shader.
        e.FlatMaterial = e.Material;
        // The struct copy above also copies the Maps pointer, so both materials share one map
        // array and only the shader differs.
        if (e.HasFlat) e.FlatMaterial.Shader = _shaders.Get(WorldShaderSet.Flat | (m.shader.isLit ? 0 : WorldShaderSet.Unlit)).Shader;
    }

    private RlTexture WhiteTexture() => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    public void Dispose()
    {
        // Frees the array alone, since UnloadMaterial would also unload shaders and textures that
        // other entries may use. FlatMaterial points to the same array and must not be freed
        // again.
        foreach (var e in _map.Values) Raylib.MemFree(e.Material.Maps);
        Raylib.MemFree(_fallback.Material.Maps);
        _map.Clear();
        Raylib.UnloadTexture(_clear);
    }
}
