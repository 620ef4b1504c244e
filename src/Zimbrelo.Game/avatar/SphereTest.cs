using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game;

/// <summary>
/// Development aid, in no scene the game ships: while the primary mouse button is held, paints black the texel
/// under the mouse on the texture of the second material of what it points at. A ray from the camera through the
/// mouse goes into the scene; a sphere collider (the shape whose hits carry a texture coordinate) whose object's
/// renderer has a first material with a main texture gets the pixel at the hit's texture coordinate, scaled by
/// the second material's main texture's size, set black, and that texture uploaded.
/// </summary>
public sealed class SphereTest : Behaviour
{
    /// <summary>The camera the ray starts from; none, and the main camera.</summary>
    public Camera? rayCamera;

    /// <summary>Texels painted so far.</summary>
    public int painted { get; private set; }

    protected override void Update()
    {
        if (!Input.GetMouseButton(0)) return;
        var cam = rayCamera ?? Camera.main;
        if (cam is null) return;
        var ray = cam.ScreenPointToRay(Input.mousePosition);
        if (!Physics.Raycast(ray.origin, ray.direction, out var hit) || hit.collider is not SphereCollider) return;
        if (hit.collider.GetComponent<Renderer>() is not { } r) return;
        var materials = r.sharedMaterials;
        // A renderer with one material has no second texture to paint: nothing, where the written aid would fail.
        if (materials.Length < 2 || materials[0]?.mainTexture is null || materials[1]?.mainTexture is not { } tex) return;
        var uv = hit.textureCoord;
        var x = Math.Clamp((int)(uv.X * tex.width), 0, tex.width - 1);
        var y = Math.Clamp((int)(uv.Y * tex.height), 0, tex.height - 1);
        tex.SetPixel(x, y, Color.black);
        tex.Apply();
        painted++;
    }
}
