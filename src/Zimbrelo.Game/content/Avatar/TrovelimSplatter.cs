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
        go.AddComponent<MeshFilter>().sharedMesh = TrovelimAvatarModel.FrontMappedSphere();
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
