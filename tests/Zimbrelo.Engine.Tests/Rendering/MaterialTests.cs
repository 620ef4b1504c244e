/*
 * Checks that materials are shared until a renderer asks for its own copy, that property names
 * reach the matching material fields, that global shader values stay with one host, and which
 * post-processing volume supplies the active look. The renderer tests build their objects with
 * Renderer and compare private copies against the shared originals. The volume test changes one
 * setting at a time and reads ActiveProfile straight after, without stepping the host.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.Rendering.PostProcessing;

namespace Zimbrelo.Engine.Tests.Rendering;

public class MaterialTests
{
    /// <summary>
    /// Assigns the materials through sharedMaterials, so no private copy exists until a test reads
    /// material or materials.
    /// </summary>
    private static MeshRenderer Renderer(params Material[] mats)
    {
        var go = new GameObject("Car");
        go.AddComponent<MeshFilter>().sharedMesh = MeshFactory.Box();
        var r = go.AddComponent<MeshRenderer>();
        r.sharedMaterials = mats;
        return r;
    }

    [Fact]
    public void ARenderersOwnCopyIsNamedInstanceAndRecolouringItLeavesTheSharedMaterialAlone()
    {
        using var host = new GameHost();
        var livery = new Material("Standard") { name = "Livery", color = Color.white };
        var a = Renderer(livery);
        var b = Renderer(livery);

        // Reading material has a side effect: it makes the copy and puts it in the renderer's
        // shared slot, so the order of these reads matters.
        var own = a.material!;
        Assert.Equal("Livery (Instance)", own.name);
        Assert.NotSame(livery, own);
        Assert.Same(own, a.material);               // made once, then kept
        Assert.Same(own, a.sharedMaterial);         // and drawn from then on
        own.color = new Color(1, 0, 0);
        Assert.Equal(Color.white, livery.color);
        Assert.Same(livery, b.sharedMaterial);

        // A copy of a copy keeps one suffix; assigning a shared material again ends the private copy.
        var again = Renderer(own).material!;
        Assert.Equal("Livery (Instance)", again.name);
        a.sharedMaterial = livery;
        Assert.NotSame(own, a.material);
    }

    [Fact]
    public void EveryMaterialOfARendererGetsItsOwnCopyAndClonesCopyThemAgain()
    {
        using var host = new GameHost();
        var body = new Material("Standard") { name = "Body" };
        var glass = new Material("Standard") { name = "Glass" };
        var r = Renderer(body, glass);
        var mats = r.materials;
        Assert.Equal(["Body (Instance)", "Glass (Instance)"], mats.Select(m => m!.name));
        // The write goes to the private copy. The shared glass never had this value set and still
        // reads 0.
        mats[1]!.SetFloat("_Glossiness", 0.9f);
        Assert.Equal(0f, glass.GetFloat("_Glossiness"));

        // The clone starts from the renderer's current copies, not from body and glass. That is
        // why 0.9 carries over below, while the blue set on the clone must not reach mats[0].
        var clone = EngineObject.Instantiate(r.gameObject).GetComponent<MeshRenderer>()!;
        clone.materials[0]!.color = new Color(0, 0, 1);
        Assert.Equal(Color.white, mats[0]!.color);
        Assert.Equal(0.9f, clone.materials[1]!.GetFloat("_Glossiness"));
    }

    [Fact]
    public void NamedPropertiesMapToTheMainColourAndTexture()
    {
        var m = new Material("Custom/Splatter");
        var tex = new Texture2D(4, 4);
        m.mainTexture = tex;
        m.SetTexture("_DrawingTex", tex);
        m.SetColor("_Color", new Color(0.5f, 0.25f, 1));
        m.SetVector("_Size", new Vector4(1, 2, 3, 4));
        Assert.Same(tex, m.GetTexture("_MainTex"));
        // The predefined id and the name "_DrawingTex" must lead to the same slot.
        Assert.Same(tex, m.GetTexture(Material.DrawingTexId));
        Assert.Equal(new Color(0.5f, 0.25f, 1), m.color);
        Assert.Null(m.GetTexture("_BumpMap"));
        Assert.Equal(4, m.GetVector("_Size").W);
        // The copy is taken before m turns black, so it must keep the old colour. The texture is
        // carried over by reference: both materials hold the same object.
        var copy = new Material(m);
        m.color = Color.black;
        Assert.Equal(new Color(0.5f, 0.25f, 1), copy.color);
        Assert.Same(tex, copy.mainTexture);
    }

    [Fact]
    public void GlobalShaderValuesBelongToTheHostThatSetThem()
    {
        // Host a stays open while b is created. The static Shader calls then act on b, the newest
        // host on this thread, so a's values are read through RenderSystem.Of(a) and b must show
        // zeros.
        using var a = new GameHost();
        Shader.SetGlobalVector("_Curvature", new Vector4(0, 0.0005f, 0, 0));
        Shader.SetGlobalFloat("_Distance", 12);
        Assert.Equal(0.0005f, RenderSystem.Of(a).GetGlobalVector(Shader.PropertyToID("_Curvature")).Y);
        using var b = new GameHost();
        Assert.Equal(Vector4.Zero, Shader.GetGlobalVector("_Curvature"));
        Assert.Equal(0f, Shader.GetGlobalFloat("_Distance"));
    }

    [Fact]
    public void TheLookComesFromTheStrongestEnabledVolumeAndSwapsWithItsProfile()
    {
        using var host = new GameHost();
        var rs = RenderSystem.Of(host);
        var day = new PostProcessProfile { name = "Day" };
        var hit = new PostProcessProfile { name = "Hit" };
        var world = new GameObject("World").AddComponent<PostProcessVolume>();
        world.profile = day;
        var flash = new GameObject("Flash").AddComponent<PostProcessVolume>();
        // Lifts flash above world, which keeps its default priority, so flash wins as soon as it
        // has a profile, a weight above zero and is enabled.
        flash.priority = 5;
        Assert.Same(day, rs.ActiveProfile);          // a volume without a profile does not count
        flash.profile = hit;
        Assert.Same(hit, rs.ActiveProfile);
        flash.weight = 0;
        Assert.Same(day, rs.ActiveProfile);
        flash.weight = 1;
        flash.enabled = false;
        Assert.Same(day, rs.ActiveProfile);
        // Flash is still disabled here, so with world's profile gone no volume counts and the
        // result is null.
        world.profile = null;
        Assert.Null(rs.ActiveProfile);
    }
}
