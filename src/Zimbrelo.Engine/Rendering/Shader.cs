using System.Collections.Concurrent;
using System.Numerics;

namespace Zimbrelo.Engine.Rendering;

/// <summary>
/// A shader by name, and the global shader values of the running game ("_Curvature", "_Distance" ...), which
/// every world shader reads. Names the desktop renderer knows: "Standard" (lit), "Unlit/Color", "Unlit/Texture",
/// "Custom/Splatter" (lit, with the "_DrawingTex" paint layer), "Skybox/Gradient", "Particles/Standard".
/// </summary>
public sealed class Shader
{
    private static readonly ConcurrentDictionary<string, Shader> ByName = new();
    private static readonly ConcurrentDictionary<string, int> Ids = new();
    private static int _nextId;

    private readonly HashSet<int> _properties;

    private Shader(string name)
    {
        this.name = name;
        var props = name.StartsWith("Skybox", StringComparison.Ordinal)
            ? new[] { "_Tint", "_TopColor", "_HorizonColor", "_GroundColor", "_Exposure", "_Rotation", "_MainTex" }
            : new[] { "_Color", "_MainTex", "_DrawingTex", "_BumpMap", "_EmissionColor", "_Glossiness", "_Cutoff" };
        _properties = props.Select(PropertyToID).ToHashSet();
        isLit = !name.StartsWith("Unlit", StringComparison.Ordinal) && !name.StartsWith("Particles", StringComparison.Ordinal);
    }

    public string name { get; }

    /// <summary>Whether the directional light and ambient light shade it.</summary>
    public bool isLit { get; }

    /// <summary>The shader of that name (the same object every time).</summary>
    public static Shader Find(string name) => ByName.GetOrAdd(name ?? "Standard", static n => new Shader(n));

    /// <summary>A process-wide number for a property name; faster to pass around than the text.</summary>
    public static int PropertyToID(string name) => Ids.GetOrAdd(name, static _ => Interlocked.Increment(ref _nextId));

    internal bool Declares(int id) => _properties.Contains(id);

    public override string ToString() => name;

    private static RenderSystem Globals => RenderSystem.Of(GameHost.Current);

    public static void SetGlobalVector(string name, Vector4 value) => SetGlobalVector(PropertyToID(name), value);
    public static void SetGlobalVector(int id, Vector4 value) => Globals.globalVectors[id] = value;
    public static Vector4 GetGlobalVector(string name) => GetGlobalVector(PropertyToID(name));
    public static Vector4 GetGlobalVector(int id) => Globals.globalVectors.GetValueOrDefault(id);

    public static void SetGlobalFloat(string name, float value) => SetGlobalFloat(PropertyToID(name), value);
    public static void SetGlobalFloat(int id, float value) => Globals.globalFloats[id] = value;
    public static float GetGlobalFloat(string name) => GetGlobalFloat(PropertyToID(name));
    public static float GetGlobalFloat(int id) => Globals.globalFloats.GetValueOrDefault(id);

    public static void SetGlobalColor(string name, Color value) => SetGlobalVector(PropertyToID(name), value.ToVector4());
    public static Color GetGlobalColor(string name)
    {
        var v = GetGlobalVector(name);
        return new Color(v.X, v.Y, v.Z, v.W);
    }
}
