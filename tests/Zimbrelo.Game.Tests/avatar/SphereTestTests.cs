/*
 * Drives SphereTest through a running GameHost and judges it by the pixels it leaves behind.
 * Fixture builds a camera, a textured ball and a box, and puts the aid in the same scene; a test
 * moves the fake Mouse, steps the host, then counts black texels in Paint. Because Paint starts
 * all white, a black texel can only come from the aid. The last theory needs no Fixture: it loads
 * the registered scenes one at a time in a full game and looks for the component.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Game.Tests.Avatar;

/// <summary>The mouse-painting development aid: how it paints, and that no scene the game ships carries it.</summary>
public sealed class SphereTestTests
{
    /// <summary>A mouse held (or not) at one place.</summary>
    private sealed class Mouse : IInputSource
    {
        /// <summary>
        /// In the screen space that Camera.WorldToScreenPoint returns, since Over's result is
        /// stored here unchanged. A new value counts from the next Sample, so a test has to step
        /// the host after setting it.
        /// </summary>
        public Vector2 Position;
        public bool Held;

        public void Sample(InputState state, int screenWidth, int screenHeight)
        {
            state.mousePosition = Position;
            state.SetMouseButton(0, Held);
        }
    }

    private static Texture2D White(int w, int h)
    {
        var t = new Texture2D(w, h);
        Array.Fill(t.pixels32, new Color32(255, 255, 255, 255));
        t.Apply();
        return t;
    }

    /// <summary>A camera looking down -z at a textured ball (two materials) and a plain box beside it.</summary>
    private sealed class Fixture : IDisposable
    {
        public readonly GameHost Host = new(new GameHostOptions()) { FrameClock = new FixedFrameClock(60) };
        public readonly Mouse Mouse = new();
        public readonly Camera Camera;
        public readonly GameObject Ball;
        /// <summary>
        /// The 64 by 32 size is repeated in the texel arithmetic of the painting test, so the two
        /// must change together.
        /// </summary>
        public readonly Texture2D Paint = White(64, 32);
        public readonly SphereTest Aid;
        private readonly IDisposable _scope;

        public Fixture(int materials = 2)
        {
            // The GameObject constructors below take no host, so the host is entered first. The
            // scope stays open until Dispose, which lets tests call Over and Physics.Raycast
            // without entering again.
            _scope = Host.Enter();
            Host.InputSource = Mouse;
            var cam = new GameObject("Main Camera") { tag = "MainCamera" };
            Camera = cam.AddComponent<Camera>();
            cam.transform.position = new Vector3(0, 0, 3);
            cam.transform.LookAt(Vector3.Zero);
            Ball = new GameObject("Ball");
            // Turned so that the ball's own axes differ from the world's; Over has to apply the
            // same rotation to find a surface point.
            Ball.transform.rotation = MathEx.Euler(0, 35, 0);
            Ball.AddComponent<SphereCollider>().radius = 0.5f;
            Ball.AddComponent<MeshFilter>().sharedMesh = MeshFactory.Sphere();
            var skin = new Material("Standard") { mainTexture = White(4, 4) };
            var paint = new Material("Standard") { mainTexture = Paint };
            // With two materials the paint texture sits in the second slot. With one it is the
            // only material, so a stroke that wrongly landed there would still show up in Black.
            Ball.AddComponent<MeshRenderer>().sharedMaterials = materials == 2 ? [skin, paint] : [paint];
            var box = new GameObject("Box");
            box.transform.position = new Vector3(1.5f, 0, 0);
            box.AddComponent<BoxCollider>();
            // The box carries the same paint material as the ball, so painting through the box
            // would also raise Black.
            box.AddComponent<MeshRenderer>().sharedMaterials = [skin, paint];
            Aid = new GameObject("Aid").AddComponent<SphereTest>();
            Host.Step();
        }

        /// <summary>The screen point over the ball's surface in the direction <paramref name="local"/> of its own axes.</summary>
        public Vector2 Over(Vector3 local, out Vector3 point)
        {
            // The direction is scaled to the collider's radius of 0.5 before it is rotated: (0.2,
            // 0.3, 1) has length 1.063 and becomes about (0.094, 0.141, 0.470).
            point = Ball.transform.position + Vector3.Transform(Vector3.Normalize(local) * 0.5f, Ball.transform.rotation);
            var s = Camera.WorldToScreenPoint(point);
            return new Vector2(s.X, s.Y);
        }

        public int Black => Paint.pixels32.Count(static p => p.r == 0 && p.g == 0 && p.b == 0);

        public void Dispose()
        {
            _scope.Dispose();
            Host.Dispose();
        }
    }

    [Theory]
    [InlineData(0.2f, 0.3f, 1f)]
    [InlineData(-0.5f, -0.4f, 0.8f)]
    public void Holding_the_mouse_over_the_ball_blackens_the_texel_under_it_and_uploads_the_texture(float x, float y, float z)
    {
        using var f = new Fixture();
        f.Mouse.Position = f.Over(new Vector3(x, y, z), out var point);
        var version = f.Paint.version;
        // Three frames of hovering with the button up show that the pointer's place alone paints
        // nothing.
        f.Host.StepFrames(3);
        Assert.Equal(0, f.Black);

        f.Mouse.Held = true;
        f.Host.Step();

        // Finds the expected texel without the camera: the ray starts two units in front of the
        // surface point and runs along -z. This meets the same point because both test directions
        // lie on the half of the ball that faces the camera.
        Assert.True(Physics.Raycast(point + new Vector3(0, 0, 2), new Vector3(0, 0, -1), out var hit));
        // Truncation turns the coordinate into a column and a row, and the array is laid out row
        // by row. For example (0.5, 0.25) gives column 32, row 8 and index 8 * 64 + 32 = 544.
        var texel = ((int)(hit.textureCoord.X * 64), (int)(hit.textureCoord.Y * 32));
        Assert.Equal(1, f.Black);
        Assert.Equal(new Color32(0, 0, 0, 255), f.Paint.pixels32[texel.Item2 * 64 + texel.Item1]);
        Assert.NotEqual(version, f.Paint.version);
        Assert.Equal(1, f.Aid.painted);

        // Let go and move on: nothing more is painted.
        f.Mouse.Held = false;
        // Mirrored in x, so a stroke made here would blacken a second texel and not hide on the
        // first.
        f.Mouse.Position = f.Over(new Vector3(-x, y, z), out _);
        f.Host.StepFrames(3);
        Assert.Equal(1, f.Black);
    }

    [Fact]
    public void A_box_a_single_material_and_the_empty_background_are_left_alone()
    {
        using (var f = new Fixture())
        {
            f.Mouse.Held = true;
            f.Mouse.Position = new Vector2(f.Camera.WorldToScreenPoint(new Vector3(1.5f, 0, 0.5f)).X, f.Camera.WorldToScreenPoint(new Vector3(1.5f, 0, 0.5f)).Y);
            f.Host.StepFrames(2);
            f.Mouse.Position = new Vector2(5, 5);
            f.Host.StepFrames(2);
            Assert.Equal(0, f.Black);
        }
        using (var f = new Fixture(materials: 1))
        {
            f.Mouse.Held = true;
            f.Mouse.Position = f.Over(Vector3.UnitZ, out _);
            f.Host.StepFrames(2);
            Assert.Equal(0, f.Black);
            Assert.Equal(0, f.Aid.painted);
        }
    }

    /// <summary>
    /// Names come from a live game's registry, so a newly registered scene is tested without
    /// editing this list. Only the strings outlive the host.
    /// </summary>
    public static TheoryData<string> ShippedScenes()
    {
        using var game = new GameTestHost();
        var names = new TheoryData<string>();
        foreach (var name in game.Host.Scenes.registeredNames) names.Add(name);
        return names;
    }

    [Theory]
    [MemberData(nameof(ShippedScenes))]
    public void No_scene_the_game_ships_carries_the_painting_aid(string scene)
    {
        using var game = new GameTestHost();
        using (game.Host.Enter()) game.Host.Scenes.LoadNow(scene);
        // Long enough for what a scene makes as it starts (shared scenes, Vumbo from his template, the street).
        game.Host.StepFrames(180);
        // Guards against an empty pass: with nothing loaded, the search below would find no aid
        // either.
        Assert.NotEmpty(game.Loaded);
        Assert.Empty(game.Host.Scenes.FindObjectsOfType<SphereTest>(true));
    }
}
