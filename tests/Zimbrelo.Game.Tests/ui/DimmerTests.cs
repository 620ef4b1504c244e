/*
 * Checks how a Dimmer fades its backdrops in and out, in black, as a blurred image and as a
 * blurred sprite. Backdrop builds a dimmer with an image, a sprite and a template blur material.
 * The tests call a Show method, step the rig at 60 frames to the second, read the colour or the
 * material's _Size, then call Hide and watch for the object to go inactive. The last test runs a
 * bare Dimmer with none of these assigned.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game.Tests.ui;

public class DimmerTests
{
    private sealed class Backdrop : IDisposable
    {
        public readonly WidgetRig Rig = new();
        public readonly Dimmer Dimmer;
        public readonly Image Image;
        public readonly Image Sprite;
        public readonly UiMaterial Template = UiMaterial.CreateBlur();

        /// <summary>
        /// Image, sprite and template are assigned before the first step, so the dimmer's first
        /// frame already finds them.
        /// </summary>
        public Backdrop()
        {
            var root = Rig.Element("Dimmer", new Vector2(1125, 2436));
            Image = UiBuilder.CreateImage("Backdrop", root, null, Color.white);
            Sprite = UiBuilder.CreateImage("BackdropSprite", root, null, Color.white);
            Dimmer = root.gameObject.AddComponent<Dimmer>();
            Dimmer.image = Image;
            Dimmer.sprite = Sprite;
            Dimmer.blurMaterial = Template;
            Rig.Step();
        }

        /// <summary>
        /// Returns the 1-based number of the frame in which the image object went inactive, so 1
        /// means the first frame after the call. If it is still active after max frames the result
        /// is -1, which fails the callers' checks.
        /// </summary>
        public int FramesUntilImageOff(int max)
        {
            for (var i = 1; i <= max; i++)
            {
                Rig.Step();
                if (!Image.gameObject.activeSelf) return i;
            }
            return -1;
        }

        public void Dispose() => Rig.Dispose();
    }

    [Fact]
    public void Black_darkens_to_about_half_in_a_second_and_a_hide_switches_it_off_in_the_first_frame()
    {
        using var b = new Backdrop();
        b.Dimmer.ShowBlack();
        Assert.Null(b.Image.material);
        // Read before any step: the fade starts from fully clear, with no material left on the
        // image.
        Assert.Equal(0f, b.Image.color.a);
        b.Rig.Step(60);
        Assert.True(b.Image.gameObject.activeSelf);
        Assert.False(b.Sprite.gameObject.activeSelf);
        Assert.Equal(0.48f, b.Image.color.a, 0.01f);
        Assert.Equal((0f, 0f, 0f), (b.Image.color.r, b.Image.color.g, b.Image.color.b));
        // While black is shown the image and the dimmer itself both sit at Z 150. Both must be
        // back at 0 once the image is off.
        Assert.Equal(150f, b.Image.rectTransform.anchoredPosition3D.Z);
        Assert.Equal(150f, ((RectTransform)b.Dimmer.transform).anchoredPosition3D.Z);

        b.Dimmer.Hide();
        Assert.Equal(1, b.FramesUntilImageOff(5));
        Assert.Equal(0f, b.Image.rectTransform.anchoredPosition3D.Z);
        Assert.Equal(0f, ((RectTransform)b.Dimmer.transform).anchoredPosition3D.Z);
    }

    [Fact]
    public void Black_never_passes_three_quarters()
    {
        using var b = new Backdrop();
        b.Dimmer.ShowBlack();
        // 1200 frames, or twenty seconds, leave the alpha resting at its ceiling.
        b.Rig.Step(60 * 20);
        Assert.Equal(0.75f, b.Image.color.a, 0.001f);
    }

    [Fact]
    public void Blurred_image_blurs_through_its_own_material_copy_and_takes_about_five_seconds_to_clear()
    {
        using var b = new Backdrop();
        b.Dimmer.ShowBlurredImage();
        b.Rig.Step(30);
        var own = b.Dimmer.localMaterial!;
        Assert.NotSame(b.Template, own);
        Assert.Same(own, b.Image.material);
        Assert.Equal(Color.white, b.Image.color);
        Assert.Equal(b.Dimmer.size, own.GetFloat("_Size"));
        Assert.InRange(own.GetFloat("_Size"), 35f, 45f);
        // The blur is written to the dimmer's own copy. The template must stay at 0, or whatever
        // else is made from it would start out blurred.
        Assert.Equal(0f, b.Template.GetFloat("_Size"));

        // Thirty frames bring the size only to somewhere between 35 and 45, so it is set to 100 to
        // time the clearing from a fixed start. The accepted 5.2 to 5.35 seconds are 312 to 321
        // frames, and the blur may be at most 0.5 when the image goes off.
        b.Dimmer.size = 100f;
        b.Dimmer.Hide();
        var frames = b.FramesUntilImageOff(60 * 10);
        Assert.InRange(frames / 60f, 5.2f, 5.35f);
        Assert.InRange(own.GetFloat("_Size"), 0f, 0.5f);
    }

    [Fact]
    public void Blurred_sprite_shows_the_sprite_alone_and_hides_it_when_clear()
    {
        using var b = new Backdrop();
        // The raised speed brings the blur to within 0.1 of 100 in the 120 frames below.
        b.Dimmer.spriteSpeed = 4f;
        b.Dimmer.ShowBlurredSprite();
        b.Rig.Step(120);
        Assert.True(b.Sprite.gameObject.activeSelf);
        Assert.False(b.Image.gameObject.activeSelf);
        Assert.Equal(100f, b.Dimmer.localMaterial!.GetFloat("_Size"), 0.1f);
        Assert.Same(b.Dimmer.localMaterial, b.Sprite.material);

        b.Dimmer.Hide();
        b.Rig.Step(120);
        Assert.False(b.Sprite.gameObject.activeSelf);
    }

    [Fact]
    public void A_dimmer_without_backdrops_or_template_just_counts_its_size()
    {
        using var rig = new WidgetRig();
        // With no template to copy, the dimmer must still end up with a local material that uses
        // the blur shader. Showing and hiding without an image or a sprite must log no warning.
        var d = rig.Element("Dimmer", new Vector2(10, 10)).gameObject.AddComponent<Dimmer>();
        d.ShowBlurredImage();
        rig.Step(10);
        Assert.True(d.size > 0);
        Assert.Equal(UiMaterial.BlurShader, d.localMaterial!.shaderName);
        d.ShowBlack();
        d.Hide();
        rig.Step(10);
        Assert.Empty(rig.Warnings);
    }
}
