/*
 * Keeps a shader together with three maps of values keyed by property id: vectors, floats and
 * textures. The name overloads turn the name into an id and call the id overloads, and colours are
 * stored as vectors. Setters for the shader, the draw queue and the values end in Touch, which
 * raises the version that tells renderers to read again. Reading a value that was never set gives
 * zero or null instead of failing.
 */
using System.Numerics;

namespace Zimbrelo.Engine.Rendering;

/// <summary>
/// A shader and its named values (colours, floats, vectors, textures). Shared by every renderer that uses it;
/// a renderer's <c>material</c> makes a private copy named "X (Instance)". Renderers re-read it when
/// <see cref="version"/> changes.
/// </summary>
public sealed class Material
{
    public static readonly int ColorId = Shader.PropertyToID("_Color");
    public static readonly int MainTexId = Shader.PropertyToID("_MainTex");
    public static readonly int DrawingTexId = Shader.PropertyToID("_DrawingTex");
    public static readonly int BumpMapId = Shader.PropertyToID("_BumpMap");

    /// <summary>
    /// Colours live here too, so SetColor and GetVector on one id see the same value; a float under
    /// that id is kept apart in its own map.
    /// </summary>
    private readonly Dictionary<int, Vector4> _vectors = new();
    private readonly Dictionary<int, float> _floats = new();
    private readonly Dictionary<int, Texture2D?> _textures = new();
    private Shader _shader;
    /// <summary>
    /// Negative means no queue was chosen, and renderQueue then reports 2000.
    /// </summary>
    private int _renderQueue = -1;

    public Material(Shader shader)
    {
        _shader = shader ?? Shader.Find("Standard");
        name = _shader.name;
        // Without this entry a new material would read back as transparent black, since a missing
        // vector is all zeros.
        _vectors[ColorId] = Vector4.One;
    }

    public Material(string shaderName) : this(Shader.Find(shaderName)) { }

    /// <summary>A copy with the same shader, name and values.</summary>
    public Material(Material source)
    {
        _shader = source._shader;
        name = source.name;
        CopyPropertiesFromMaterial(source);
        // Written to the field because CopyPropertiesFromMaterial leaves the queue out; no version
        // bump is needed, as nobody can hold the new material yet.
        _renderQueue = source._renderQueue;
    }

    public string name { get; set; }

    /// <summary>
    /// Goes up on each set, even when the value is the same as before, so it signals a possible
    /// change rather than a real one.
    /// </summary>
    public int version { get; private set; } = 1;

    public Shader shader
    {
        get => _shader;
        set { _shader = value ?? Shader.Find("Standard"); Touch(); }
    }

    /// <summary>Main colour ("_Color").</summary>
    public Color color
    {
        get => GetColor(ColorId);
        set => SetColor(ColorId, value);
    }

    /// <summary>Main texture ("_MainTex").</summary>
    public Texture2D? mainTexture
    {
        get => GetTexture(MainTexId);
        set => SetTexture(MainTexId, value);
    }

    /// <summary>Draw order: 2000 opaque geometry, 3000 and above transparent (drawn after, back to front).</summary>
    public int renderQueue
    {
        get => _renderQueue >= 0 ? _renderQueue : 2000;
        set { _renderQueue = value; Touch(); }
    }

    public bool transparent
    {
        // The cut-off lies between the two values the setter writes, so custom queues are sorted
        // too: 2450 counts as opaque and 2500 as transparent.
        get => renderQueue >= 2500;
        set => renderQueue = value ? 3000 : 2000;
    }

    public bool HasProperty(string name) => HasProperty(Shader.PropertyToID(name));

    /// <summary>
    /// True for what the shader declares and for anything ever set here, including a texture set to
    /// null, because the key stays in the map.
    /// </summary>
    public bool HasProperty(int id) => _shader.Declares(id) || _vectors.ContainsKey(id) || _floats.ContainsKey(id) || _textures.ContainsKey(id);

    public void SetColor(string name, Color c) => SetColor(Shader.PropertyToID(name), c);
    public void SetColor(int id, Color c) => SetVector(id, c.ToVector4());
    public Color GetColor(string name) => GetColor(Shader.PropertyToID(name));
    public Color GetColor(int id)
    {
        var v = GetVector(id);
        return new Color(v.X, v.Y, v.Z, v.W);
    }

    public void SetVector(string name, Vector4 v) => SetVector(Shader.PropertyToID(name), v);
    public void SetVector(int id, Vector4 v)
    {
        _vectors[id] = v;
        Touch();
    }
    public Vector4 GetVector(string name) => GetVector(Shader.PropertyToID(name));
    public Vector4 GetVector(int id) => _vectors.GetValueOrDefault(id);

    public void SetFloat(string name, float f) => SetFloat(Shader.PropertyToID(name), f);
    public void SetFloat(int id, float f)
    {
        _floats[id] = f;
        Touch();
    }
    public float GetFloat(string name) => GetFloat(Shader.PropertyToID(name));
    public float GetFloat(int id) => _floats.GetValueOrDefault(id);

    /// <summary>
    /// Stored as a float, so whole numbers are exact only up to 16,777,216 in size; GetInt cuts off
    /// any fraction, so 2.7 reads as 2.
    /// </summary>
    public void SetInt(string name, int i) => SetFloat(name, i);
    public int GetInt(string name) => (int)GetFloat(name);

    public void SetTexture(string name, Texture2D? t) => SetTexture(Shader.PropertyToID(name), t);
    public void SetTexture(int id, Texture2D? t)
    {
        _textures[id] = t;
        Touch();
    }
    public Texture2D? GetTexture(string name) => GetTexture(Shader.PropertyToID(name));
    public Texture2D? GetTexture(int id) => _textures.GetValueOrDefault(id);

    public void CopyPropertiesFromMaterial(Material other)
    {
        // Emptying the maps first removes values that only this material had, so the result is a
        // replacement, not a merge. Textures are shared by reference, while shader, name and queue
        // stay as they are.
        _vectors.Clear();
        _floats.Clear();
        _textures.Clear();
        foreach (var (k, v) in other._vectors) _vectors[k] = v;
        foreach (var (k, v) in other._floats) _floats[k] = v;
        foreach (var (k, v) in other._textures) _textures[k] = v;
        Touch();
    }

    /// <summary>Keywords are accepted for compatibility; the desktop shaders pick their variant from the textures set.</summary>
    public void EnableKeyword(string keyword) { }
    public void DisableKeyword(string keyword) { }

    private void Touch() => version++;

    public override string ToString() => $"{name} ({_shader.name})";
}
