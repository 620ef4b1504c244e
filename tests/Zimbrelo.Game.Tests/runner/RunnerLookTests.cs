/*
 * Covers the runner's visual side: the bend handed to the shaders, the follow camera, the colours
 * of decorations, the lean of a jump and the dialog that Esc opens on the start menu. The
 * component tests build just the object they need on a bare headless host, while the last two play
 * the whole scene through RunnerRig. On the bare host, objects are created inside host.Enter() and
 * frames are stepped after that scope has closed.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Game;
using Zimbrelo.Game.Content.Characters;

namespace Zimbrelo.Game.Tests.Runner;

public class RunnerLookTests
{
    private static GameHost Bare() => new(new GameHostOptions { Headless = true });

    /// <summary>
    /// Each row expects the curvature divided by the scale unit: 0.5 / 1000 gives 0.0005, and 10 /
    /// 100 gives 0.1.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 0f, 1000f, 0f, 0.0005f, 0f)]
    [InlineData(2f, -1f, 4f, 0f, 2f, -1f, 4f)] // no unit: the curvature as it is
    [InlineData(10f, 0f, 0f, 100f, 0.1f, 0f, 0f)]
    public void TheBendIsPublishedToTheShadersEveryFrame(float cx, float cy, float cz, float unit, float ex, float ey, float ez)
    {
        using var host = Bare();
        using (host.Enter())
        {
            var world = new GameObject("CurvedWorld").AddComponent<CurvedWorld>();
            world.Curvature = new Vector3(cx, cy, cz);
            world.CurvatureScaleUnit = unit;
            world.Distance = 12f;
        }
        // A frame has to run between setting the fields and reading the shader globals, because
        // publishing is part of the frame.
        host.Step();
        using (host.Enter())
        {
            Assert.Equal(new Vector4(ex, ey, ez, 0f), Shader.GetGlobalVector("_Curvature"));
            Assert.Equal(12f, Shader.GetGlobalFloat("_Distance"));
        }
    }

    [Fact]
    public void TheCameraSitsBehindAndAboveItsTargetAndLooksAtIt()
    {
        using var host = Bare();
        RunnerSmoothFollow follow;
        Transform target;
        using (host.Enter())
        {
            target = new GameObject("Target").transform;
            target.position = new Vector3(8f, 1f, 100f);
            follow = new GameObject("Camera").AddComponent<RunnerSmoothFollow>();
            follow.target = target;
            follow.distance = 30f;
            follow.height = 15f;
        }
        host.StepFrames(2);
        // The unrotated target faces +Z, so behind it means a smaller Z: 100 - 30 = 70, and the
        // height is 1 + 15 = 16.
        Assert.Equal(8f, follow.transform.position.X, 3);
        Assert.Equal(16f, follow.transform.position.Y, 3);
        Assert.Equal(70f, follow.transform.position.Z, 3);
        var look = Vector3.Normalize(target.position - follow.transform.position);
        Assert.True(Vector3.Dot(look, follow.transform.forward) > 0.999f);
    }

    /// <summary>
    /// From 350 to 10 the short way is +20, so half of it ends at 360, which wraps to 0. Both sides
    /// go through Wrap360, so 0 and 360 count as equal. A factor of 2 acts as 1 and stops at 90
    /// instead of reaching 180.
    /// </summary>
    [Theory]
    [InlineData(350f, 10f, 0.5f, 0f)] // the short way round, over 360
    [InlineData(10f, 350f, 0.5f, 360f)]
    [InlineData(0f, 90f, 2f, 90f)] // the factor is clamped
    public void TheCameraTurnsTheShortWayRound(float from, float to, float t, float expected) =>
        Assert.Equal(MathEx.Wrap360(expected), MathEx.Wrap360(RunnerSmoothFollow.LerpAngle(from, to, t)), 3);

    [Fact]
    public void DecorationsGetAColourFromTheirListOnTheirOwnCopyOfTheMaterialOnly()
    {
        using var host = Bare();
        using (host.Enter())
        {
            var paint = new Material("Standard") { name = "Paint", color = Color.white };
            var glass = new Material("Standard") { name = "Glass", color = Color.white };
            var go = new GameObject("Kiosk");
            // Kept inactive while it is put together, so that the Colorizer wakes with its list
            // already filled. No frame is stepped before the asserts, so activation alone has to
            // apply the colour.
            go.SetActive(false);
            go.AddComponent<MeshFilter>().sharedMesh = MeshFactory.Box();
            var renderer = go.AddComponent<MeshRenderer>();
            renderer.sharedMaterials = [paint, glass];
            _ = renderer.materials; // the renderer's own copies, "Paint (Instance)" and "Glass (Instance)"
            var colours = new List<Color> { Color.red, Color.blue };
            // The entry names the shared material although the renderer already holds copies, so
            // the Colorizer has to match a copy to its source.
            go.AddComponent<Colorizer>().objects.Add(new ColorizerMaterialColor { renderer = renderer, material = paint, colors = colours });
            go.SetActive(true);

            // Either listed colour will do. The glass has no entry and the shared paint must not
            // be written to, so both stay white.
            Assert.Contains(renderer.materials[0]!.color, colours);
            Assert.Equal(Color.white, renderer.materials[1]!.color);
            Assert.Equal(Color.white, paint.color);
        }
    }

    [Fact]
    public void ALeaningJumpStraightensUpAgainAfterTheLanding()
    {
        using var r = new RunnerRig();
        r.Play();
        var rig = r.Control.character!.transform.Find(TrovelimRunnerModel.RigPath)!;
        r.Key(KeyCode.Space);
        // The key to the right is pressed only past the middle of the jump, so the lane change
        // happens in the air.
        Assert.True(r.StepUntil(() => r.Control.animator!.GetCurrentAnimatorStateInfo(0) is { } i && i.IsName("Jump") && i.normalizedTime > 0.55f, 60));
        r.Key(KeyCode.RightArrow);
        r.Step(3);
        Assert.True(MathF.Abs(MathEx.ToEuler(rig.localRotation).Z) > 2f, "the jump did not lean towards the new lane");
        Assert.True(r.StepUntil(() => r.Control.animator!.GetCurrentAnimatorStateInfo(0).IsName("Running"), 60));
        r.Step(30);
        // The angle is taken over the whole rotation, so a tilt left on any axis fails, not just
        // the Z lean checked above.
        Assert.True(MathEx.Angle(rig.localRotation, Quaternion.Identity) < 1f, "the body stayed tilted");
    }

    [Fact]
    public void EscOnTheStartMenuAsksToLeaveAndAnOpenQuestionKeepsTheKeys()
    {
        using var r = new RunnerRig();
        r.Key(KeyCode.Escape);
        Assert.True(r.Ui.MessagDialogBox.IsOpen);
        Assert.Equal("Sair", r.Ui.MessagDialogBox.Title);
        // P pauses a run, so an unchanged state and time scale show that the key did not get past
        // the dialog.
        r.Key(KeyCode.P);
        Assert.Equal(GameState.Menu, r.Control.State);
        Assert.Equal(1f, Time.timeScale);
    }
}
