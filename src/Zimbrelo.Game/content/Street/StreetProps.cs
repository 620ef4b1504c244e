using System.Numerics;
using Zimbrelo.Engine;
using P = Zimbrelo.Game.Content.Street.StreetPalette;

namespace Zimbrelo.Game.Content.Street;

/// <summary>The furniture of the sidewalks and crossings, added into a block's merged meshes.</summary>
internal static class StreetProps
{
    /// <summary>A street lamp on the sidewalk at x, its arm reaching over the road (side −1 left, +1 right).</summary>
    public static void Lamp(Parts p, float x, float z, int side)
    {
        p.Add(Shapes.Octagon, new Vector3(x, 0.5f, z), new Vector3(0.9f, 0.6f, 0.9f), P.Pole);
        p.Add(Shapes.Octagon, new Vector3(x, 4.8f, z), new Vector3(0.35f, 9.6f, 0.35f), P.Pole);
        var arm = x - side * 1.6f;
        p.Box(new Vector3(arm, 9.55f, z), new Vector3(3.2f, 0.25f, 0.3f), P.Pole);
        p.Box(new Vector3(x - side * 3.1f, 9.4f, z), new Vector3(1.4f, 0.4f, 0.8f), P.Pole);
        p.Box(new Vector3(x - side * 3.1f, 9.15f, z), new Vector3(1.1f, 0.15f, 0.6f), P.LampGlass);
    }

    /// <summary>A round tree in a square pit.</summary>
    public static void Tree(Parts p, float x, float z, float scale, bool light)
    {
        p.Box(new Vector3(x, 0.31f, z), new Vector3(2.2f, 0.04f, 2.2f), new Color(0.45f, 0.33f, 0.24f));
        p.Add(Shapes.Octagon, new Vector3(x, 2.2f * scale, z), new Vector3(0.6f, 4.4f * scale, 0.6f) * new Vector3(scale, 1, scale), P.Trunk);
        p.Add(Shapes.Rock, new Vector3(x, 5.6f * scale, z), new Vector3(4.6f, 4.0f, 4.6f) * scale, light ? P.LeavesLight : P.Leaves, new Vector3(0, x * 7, 0));
        p.Add(Shapes.Rock, new Vector3(x + 0.6f * scale, 7.2f * scale, z - 0.3f), new Vector3(3.0f, 2.6f, 3.0f) * scale, light ? P.Leaves : P.LeavesLight, new Vector3(0, z * 5, 0));
    }

    public static void Hydrant(Parts p, float x, float z)
    {
        p.Add(Shapes.Octagon, new Vector3(x, 0.9f, z), new Vector3(0.6f, 1.2f, 0.6f), P.Red);
        p.Add(Shapes.Bead, new Vector3(x, 1.55f, z), new Vector3(0.6f, 0.5f, 0.6f), P.Red);
        p.Box(new Vector3(x, 1.0f, z), new Vector3(0.9f, 0.2f, 0.25f), P.Red);
    }

    public static void Bench(Parts p, float x, float z)
    {
        p.Box(new Vector3(x, 0.95f, z), new Vector3(0.9f, 0.15f, 3f), P.Wood);
        p.Box(new Vector3(x + Math.Sign(x) * 0.45f, 1.5f, z), new Vector3(0.15f, 0.8f, 3f), P.Wood);
        foreach (var dz in new[] { -1.2f, 1.2f }) p.Box(new Vector3(x, 0.6f, z + dz), new Vector3(0.8f, 0.6f, 0.15f), P.Pole);
    }

    public static void Bin(Parts p, float x, float z)
    {
        p.Add(Shapes.Octagon, new Vector3(x, 0.95f, z), new Vector3(0.8f, 1.3f, 0.8f), P.Green);
        p.Add(Shapes.Octagon, new Vector3(x, 1.65f, z), new Vector3(0.9f, 0.12f, 0.9f), P.Pole);
    }

    /// <summary>A traffic light on a pole at the corner with its head hanging over the road: green for the runner.</summary>
    public static void TrafficLight(Parts p, float x, float z, int side, bool facingRunner)
    {
        p.Add(Shapes.Octagon, new Vector3(x, 4.5f, z), new Vector3(0.45f, 9f, 0.45f), P.Pole);
        p.Box(new Vector3(x - side * 2.5f, 8.8f, z), new Vector3(5f, 0.3f, 0.3f), P.Pole);
        var hx = x - side * 4.6f;
        var face = facingRunner ? -0.42f : 0.42f;
        p.Box(new Vector3(hx, 7.6f, z), new Vector3(1.1f, 2.8f, 0.7f), P.Black);
        p.Box(new Vector3(hx, 8.5f, z + face), new Vector3(0.6f, 0.6f, 0.1f), new Color(0.45f, 0.12f, 0.1f));
        p.Box(new Vector3(hx, 7.6f, z + face), new Vector3(0.6f, 0.6f, 0.1f), new Color(0.45f, 0.38f, 0.1f));
        p.Box(new Vector3(hx, 6.7f, z + face), new Vector3(0.6f, 0.6f, 0.1f), new Color(0.3f, 1f, 0.45f));
        // A small pedestrian light on the pole itself.
        p.Box(new Vector3(x, 3.2f, z + face * 0.9f), new Vector3(0.6f, 1.1f, 0.5f), P.Black);
        p.Box(new Vector3(x, 3.4f, z + face * 1.5f), new Vector3(0.35f, 0.35f, 0.05f), new Color(1f, 0.3f, 0.25f));
    }

    /// <summary>Zebra stripes across the road between two z.</summary>
    public static void Crosswalk(Parts p, float halfWidth, float z0, float z1)
    {
        for (var x = -halfWidth + 1f; x < halfWidth - 0.5f; x += 2.6f)
            p.Add(Shapes.Top, new Vector3(x + 0.7f, 0.03f, (z0 + z1) / 2), new Vector3(1.4f, 1, z1 - z0), P.LaneMark);
    }

    /// <summary>Zebra stripes across a cross street (running along x) between two x.</summary>
    public static void CrosswalkAlongX(Parts p, float x0, float x1, float z0, float z1)
    {
        for (var z = z0 + 0.6f; z < z1 - 0.6f; z += 2.6f)
            p.Add(Shapes.Top, new Vector3((x0 + x1) / 2, 0.03f, z + 0.7f), new Vector3(x1 - x0, 1, 1.4f), P.LaneMark);
    }
}
