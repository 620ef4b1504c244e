using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Game.Content.Characters;

namespace Zimbrelo.Game.Content.Runner;

/// <summary>
/// The ground under the whole run: one long collider the thrown body lands on after a game over, and a strip of
/// asphalt with lane lines and kerbs that keeps laying its tiles ahead of the runner, so the street never ends.
/// </summary>
public sealed class RunnerGround : Behaviour
{
    public const float TileLength = 40f;
    public const int TileCount = 14;

    public Transform? runner;
    private readonly List<Transform> _tiles = new();

    public static RunnerGround Build(Transform? runner)
    {
        var root = new GameObject("Ground");
        var floor = new GameObject("GroundCollider");
        floor.transform.SetParent(root.transform, false);
        var box = floor.AddComponent<BoxCollider>();
        box.size = new Vector3(60f, 1f, 200000f);
        box.center = new Vector3(0, -0.5f, 99000f);

        var ground = root.AddComponent<RunnerGround>();
        ground.runner = runner;
        var asphalt = new Color(0.26f, 0.27f, 0.3f);
        var line = new Color(0.95f, 0.93f, 0.85f);
        var kerb = new Color(0.72f, 0.7f, 0.66f);
        var grass = new Color(0.33f, 0.58f, 0.3f);
        for (var i = 0; i < TileCount; i++)
        {
            var parts = new ModelParts()
                .Box(new Vector3(0, -0.05f, 0), new Vector3(26f, 0.1f, TileLength), asphalt)
                .Box(new Vector3(-4f, 0.01f, 0), new Vector3(0.35f, 0.02f, TileLength * 0.45f), line)
                .Box(new Vector3(4f, 0.01f, 0), new Vector3(0.35f, 0.02f, TileLength * 0.45f), line)
                .Box(new Vector3(-15f, 0.2f, 0), new Vector3(4f, 0.5f, TileLength), kerb)
                .Box(new Vector3(15f, 0.2f, 0), new Vector3(4f, 0.5f, TileLength), kerb)
                .Box(new Vector3(-40f, -0.1f, 0), new Vector3(46f, 0.1f, TileLength), grass)
                .Box(new Vector3(40f, -0.1f, 0), new Vector3(46f, 0.1f, TileLength), grass);
            // A house on each side of every other tile gives the bend of the street something to show.
            if (i % 2 == 0)
            {
                var hue = i % 4 == 0 ? new Color(0.95f, 0.78f, 0.55f) : new Color(0.6f, 0.78f, 0.9f);
                parts.Box(new Vector3(-26f, 6f, 0), new Vector3(12f, 12f, 16f), hue)
                    .Box(new Vector3(-26f, 12.5f, 0), new Vector3(13f, 1f, 17f), new Color(0.7f, 0.25f, 0.2f))
                    .Box(new Vector3(26f, 8f, 5f), new Vector3(12f, 16f, 14f), new Color(0.92f, 0.9f, 0.84f))
                    .Box(new Vector3(26f, 16.5f, 5f), new Vector3(13f, 1f, 15f), new Color(0.35f, 0.35f, 0.4f));
            }
            var tile = parts.Build("StreetTile", root.transform, new Vector3(0, 0, (i - 2) * TileLength));
            ground._tiles.Add(tile.transform);
        }
        return ground;
    }

    protected override void LateUpdate()
    {
        if (runner is null) return;
        var z = runner.position.Z;
        foreach (var tile in _tiles)
        {
            var p = tile.localPosition;
            if (p.Z + TileLength < z - 2 * TileLength)
            {
                p.Z += TileCount * TileLength;
                tile.localPosition = p;
            }
        }
    }
}
