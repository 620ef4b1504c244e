using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game.Content.Avatar;

/// <summary>
/// The character's paint layer: a decal over the face with a "Custom/Splatter" material of its own, kept apart from
/// the face's bruise material and from the costumes, so a splash survives both. Hidden until the first splash.
/// </summary>
public static class TrovelimSplatter
{
    public const string MaterialName = "TrovelimSplatter";

    public static SplatterBehaviour Add(GameObject character)
    {
        var head = character.transform.FindDeep("Head")!;
        var go = new GameObject("SplatterLayer");
        go.transform.SetParent(head, false);
        go.transform.localPosition = new Vector3(0, 0.95f, 0.07f);
        go.transform.localScale = new Vector3(1.98f, 2.08f, 1.88f);
        var mesh = MeshFactory.Sphere(0.5f, 18, 12);
        var v = mesh.vertices;
        var uv = new Vector2[v.Length];
        // The front half maps onto the layer; the back reads one corner.
        for (var i = 0; i < v.Length; i++)
            uv[i] = v[i].Z > 0.05f ? new Vector2(v[i].X + 0.5f, v[i].Y + 0.5f) : new Vector2(0.002f, 0.002f);
        mesh.uv = uv;
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        var clear = new Texture2D(1, 1) { name = "SplatterBase" };
        clear.SetPixel(0, 0, new Color(1, 1, 1, 0));
        clear.Apply();
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.sharedMaterial = new Material(SplatterBehaviour.ShaderName) { name = MaterialName, color = Color.white, transparent = true, mainTexture = clear };
        renderer.shadowCastingMode = ShadowCastingMode.Off;
        renderer.enabled = false;
        return go.AddComponent<SplatterBehaviour>();
    }
}
