/*
 * Stamps small one-colour splashes onto the avatar's SplatterBehaviour layer and reads the layer's
 * texture back pixel by pixel. AvatarRig supplies the running game; each test waits for the avatar
 * to be idle, then makes its changes through rig.Do. The first test pins down placement,
 * transparency and clipping at the edge, the second that the painted texture survives changes to
 * the face.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.Avatar;

public sealed class SplatterTests
{
    /// <summary>
    /// One flat colour throughout, so a pixel's value tells only whether the stamp reached it.
    /// </summary>
    private static Texture2D Splash(int size, Color c)
    {
        var t = new Texture2D(size, size);
        Array.Fill(t.pixels32, (Color32)c);
        t.Apply();
        return t;
    }

    private static SplatterBehaviour Layer(AvatarRig rig) => rig.Game.Get<SplatterBehaviour>();

    [Fact]
    public void AStampIsCentredOpaquePixelsReplaceClearOnesChangeNothingAndTheEdgeCutsInsteadOfWrapping()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        var layer = Layer(rig);
        Assert.True(layer.isEnabled);
        // Fetched once and read after each later stamp, which works only while the layer paints
        // into this same array.
        var px = layer.m_texture!.pixels32;
        rig.Do(() => layer.PaintOn(new Vector2(0.5f, 0.5f), Splash(8, new Color(1, 0, 0, 0))));
        Assert.All(px, static p => Assert.Equal(0, p.a));

        rig.Do(() => layer.PaintOn(new Vector2(0.5f, 0.5f), Splash(8, new Color(1, 0.5f, 0, 1))));
        // The centre is 0.5 * 256 = 128, and half of 8 is taken off, so the stamp covers 124 to
        // 131 on both axes: 8 * 8 = 64 pixels. Rows 123 and 132 lie just outside.
        Assert.Equal(new Color32(255, 128, 0, 255), px[124 * 256 + 124]);
        Assert.Equal(new Color32(255, 128, 0, 255), px[131 * 256 + 131]);
        Assert.Equal(0, px[123 * 256 + 124].a);
        Assert.Equal(0, px[132 * 256 + 131].a);
        Assert.Equal(64, px.Count(static p => p.a == 255));

        // Hanging over the right edge: the part past it is dropped, not painted at the left.
        rig.Do(() => layer.PaintOn(new Vector2(0.99f, 0.2f), Splash(16, new Color(0, 0, 1, 1))));
        // 0.2 * 256 = 51.2, so row 51 runs through the stamp. Across, 0.99 * 256 is about 253, so
        // 16 pixels start at 245 and would end at 260; wrapping would colour columns 0 to 4.
        var row = 51 * 256;
        Assert.Equal(255, px[row + 255].a);
        Assert.Equal(255, px[row + 245].a);
        Assert.All(Enumerable.Range(0, 16), i => Assert.Equal(0, px[row + i].a));
    }

    [Fact]
    public void ACostumeAndABruiseKeepAPaintedSplash()
    {
        using var rig = new AvatarRig();
        rig.WaitIdle();
        var layer = Layer(rig);
        rig.Do(() => layer.PaintOn(new Vector2(0.5f, 0.6f), Splash(10, new Color(0.9f, 0.5f, 0.1f, 1))));
        // Cloned because the live array would otherwise be compared with itself at the end.
        var painted = (Color32[])layer.m_texture!.pixels32.Clone();

        rig.Do(() => rig.Control.JokerButtonPressed());
        var head = rig.Game.Get<Head>();
        rig.Do(() =>
        {
            // What a bruise writes: the face material's textures.
            var face = head.faceRenderer!.materials[0]!;
            face.SetTexture(Material.MainTexId, head.hitBruises[3]);
            face.SetTexture(Material.DrawingTexId, head.hitBruises[3]);
        });
        rig.Do(() => rig.Control.currentState = AvatarController.State.AvatarSpawned);
        rig.Step(5);
        // Checks the binding as well as the pixels: an untouched texture would be no use if the
        // layer's material had been pointed at another one.
        Assert.Same(layer.m_texture, layer.layerMaterial!.GetTexture(Material.DrawingTexId));
        Assert.NotSame(head.faceRenderer!.materials[0], layer.layerMaterial);
        Assert.Equal(painted, layer.m_texture.pixels32);
        Assert.True(rig.Do(() => layer.GetComponent<Renderer>()!.enabled));
    }
}
