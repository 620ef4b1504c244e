/*
 * Builds the furnished room that stands in for a camera view and supplies the surfaces a plane
 * manager can report. Build sets the global render settings, collects the whole room as coloured
 * primitives in one ModelParts, turns them into a single object, then registers the two static
 * surfaces and hands over DrawPlane as the plane-added callback. DrawPlane later draws one tinted
 * grid for each plane it is given. The surfaces are not derived from the geometry, so furniture
 * and outlines must be moved together.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.AR;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Game.Content.Characters;

namespace Zimbrelo.Game.Content.Avatar;

/// <summary>
/// The room the desktop's AR camera looks at: a living room 5 m by 6 m with wooden floor, painted walls, a sunny
/// window, a sofa, a low table on a rug and a lamp. Its floor and the table top are the surfaces the AR layer
/// can find.
/// </summary>
public static class ARRoom
{
    /// <summary>
    /// The room is centred on the origin with the floor's top at y = 0, so x runs from -2.5 to 2.5
    /// and z from -3 to 3. The sofa wall is at -z and the window wall at +x.
    /// </summary>
    public const float Width = 5f, Depth = 6f, Height = 2.7f;
    /// <summary>
    /// Shared by the table's top, its legs, the red cylinder on it and TableSurface, so changing it
    /// here keeps the visible table and the detectable one level.
    /// </summary>
    public const float TableHeight = 0.45f;

    private static readonly Color Floor = new(0.66f, 0.48f, 0.32f);
    private static readonly Color FloorLine = new(0.56f, 0.4f, 0.26f);
    private static readonly Color Wall = new(0.93f, 0.88f, 0.8f);
    private static readonly Color WallAccent = new(0.55f, 0.72f, 0.7f);
    private static readonly Color Skirting = new(0.98f, 0.97f, 0.95f);
    private static readonly Color Glass = new(0.75f, 0.9f, 1f);
    private static readonly Color Frame = new(0.98f, 0.98f, 0.96f);
    private static readonly Color Sofa = new(0.3f, 0.42f, 0.62f);
    private static readonly Color SofaDark = new(0.24f, 0.34f, 0.52f);
    private static readonly Color Wood = new(0.45f, 0.3f, 0.2f);
    private static readonly Color Rug = new(0.85f, 0.7f, 0.45f);
    private static readonly Color Lamp = new(1f, 0.92f, 0.7f);

    /// <summary>
    /// Pulled in 0.1 from the wall planes, giving x of ±2.4 and z of ±2.9. The walls are 0.1 thick
    /// and the skirting reaches in to 2.425 on the sides, so the outline ends just short of both.
    /// </summary>
    public static readonly ARSurface FloorSurface = new("Floor", 0f,
        [new(-Width / 2 + 0.1f, -Depth / 2 + 0.1f), new(Width / 2 - 0.1f, -Depth / 2 + 0.1f), new(Width / 2 - 0.1f, Depth / 2 - 0.1f), new(-Width / 2 + 0.1f, Depth / 2 - 0.1f)]);

    /// <summary>
    /// Lies 5 cm inside the wooden top's edge: the top is centred at (1.1, -1.6) and measures 1.1
    /// by 0.7, so it spans 0.55 to 1.65 in x and -1.95 to -1.25 in z. Move this outline whenever
    /// the table moves.
    /// </summary>
    public static readonly ARSurface TableSurface = new("TableTop", TableHeight,
        [new(0.6f, -1.9f), new(1.6f, -1.9f), new(1.6f, -1.3f), new(0.6f, -1.3f)]);

    /// <summary>Builds the room; the plane manager gets its surfaces.</summary>
    public static void Build(ARPlaneManager planes)
    {
        // RenderSettings is shared by the whole program, and AvatarStage.Build writes the same
        // fields, so the set built last decides the sky, ambient light, fog and sun.
        RenderSettings.skybox = new Material("Skybox/Gradient") { name = "RoomSky" };
        RenderSettings.skybox.SetColor("_TopColor", new Color(0.5f, 0.7f, 0.95f));
        RenderSettings.skybox.SetColor("_HorizonColor", new Color(0.9f, 0.95f, 1f));
        RenderSettings.skybox.SetColor("_GroundColor", new Color(0.5f, 0.55f, 0.5f));
        RenderSettings.ambientLight = new Color(0.6f, 0.58f, 0.56f);
        RenderSettings.fog = false;
        // The window's light: warm sun slanting in from the window wall.
        var sun = new GameObject("Window Light");
        var light = sun.AddComponent<Light>();
        light.intensity = 1.0f;
        light.color = new Color(1f, 0.95f, 0.85f);
        sun.transform.rotation = MathEx.Euler(35f, -120f, 0f);
        RenderSettings.sun = light;

        var p = new ModelParts();
        // Flat layers on the floor differ by millimetres so that they do not fight for the same
        // depth: the floor ends at 0, seams at 0.004, the sunlight patch at 0.006 and the rug at
        // 0.009. The rug therefore covers the patch where they overlap.
        p.Box(new Vector3(0, -0.05f, 0), new Vector3(Width, 0.1f, Depth), Floor);
        // Running i from 1 to 11 gives eleven seams between twelve boards of about 0.417 each,
        // with none at the walls themselves.
        for (var i = 1; i < 12; i++)
            p.Box(new Vector3(-Width / 2 + i * Width / 12, 0.002f, 0), new Vector3(0.012f, 0.004f, Depth), FloorLine);
        // Walls, with skirting.
        p.Box(new Vector3(0, Height / 2, -Depth / 2), new Vector3(Width, Height, 0.1f), Wall)
            .Box(new Vector3(0, Height / 2, Depth / 2), new Vector3(Width, Height, 0.1f), Wall)
            .Box(new Vector3(-Width / 2, Height / 2, 0), new Vector3(0.1f, Height, Depth), WallAccent)
            .Box(new Vector3(Width / 2, Height / 2, 0), new Vector3(0.1f, Height, Depth), Wall)
            .Box(new Vector3(0, Height + 0.05f, 0), new Vector3(Width, 0.1f, Depth), new Color(0.98f, 0.98f, 0.97f));
        // Each strip is centred 0.06 in from its wall's centre plane, which sinks it 5 mm into the
        // wall and leaves 2.5 cm showing. The wall at +z gets none.
        p.Box(new Vector3(0, 0.05f, -Depth / 2 + 0.06f), new Vector3(Width, 0.1f, 0.03f), Skirting)
            .Box(new Vector3(-Width / 2 + 0.06f, 0.05f, 0), new Vector3(0.03f, 0.1f, Depth), Skirting)
            .Box(new Vector3(Width / 2 - 0.06f, 0.05f, 0), new Vector3(0.03f, 0.1f, Depth), Skirting);
        // The window on the right wall: frame, panes, a sill and a square of sunlight on the floor.
        p.Box(new Vector3(Width / 2 - 0.04f, 1.45f, -0.6f), new Vector3(0.04f, 1.3f, 1.7f), Frame)
            .Box(new Vector3(Width / 2 - 0.06f, 1.45f, -1.0f), new Vector3(0.02f, 1.15f, 0.72f), Glass)
            .Box(new Vector3(Width / 2 - 0.06f, 1.45f, -0.2f), new Vector3(0.02f, 1.15f, 0.72f), Glass)
            .Box(new Vector3(Width / 2 - 0.1f, 0.78f, -0.6f), new Vector3(0.16f, 0.05f, 1.8f), Frame)
            .Box(new Vector3(Width / 2 - 1.0f, 0.004f, -0.4f), new Vector3(1.2f, 0.004f, 1.5f), new Color(0.86f, 0.68f, 0.45f));
        // The sofa against the back wall.
        p.Box(new Vector3(-0.9f, 0.22f, -2.55f), new Vector3(2.0f, 0.44f, 0.85f), SofaDark)
            .Box(new Vector3(-0.9f, 0.5f, -2.5f), new Vector3(1.9f, 0.14f, 0.7f), Sofa)
            .Box(new Vector3(-0.9f, 0.75f, -2.88f), new Vector3(2.0f, 0.6f, 0.22f), Sofa)
            .Box(new Vector3(-1.85f, 0.6f, -2.55f), new Vector3(0.2f, 0.5f, 0.85f), SofaDark)
            .Box(new Vector3(0.05f, 0.6f, -2.55f), new Vector3(0.2f, 0.5f, 0.85f), SofaDark)
            .Box(new Vector3(-1.4f, 0.72f, -2.7f), new Vector3(0.45f, 0.4f, 0.14f), new Color(0.95f, 0.75f, 0.3f), new Vector3(-10, 10, 0));
        // The low table on its rug.
        p.Box(new Vector3(0.6f, 0.006f, -1.5f), new Vector3(2.6f, 0.006f, 1.8f), Rug)
            .Box(new Vector3(1.1f, TableHeight - 0.03f, -1.6f), new Vector3(1.1f, 0.06f, 0.7f), Wood);
        // The legs are 0.39 high and centred at half of that, so they run from the floor to the
        // underside of the 0.06 thick top.
        foreach (var (x, z) in new[] { (0.62f, -1.9f), (1.58f, -1.9f), (0.62f, -1.3f), (1.58f, -1.3f) })
            p.Box(new Vector3(x, (TableHeight - 0.06f) / 2, z), new Vector3(0.05f, TableHeight - 0.06f, 0.05f), Wood);
        p.Cylinder(new Vector3(1.3f, TableHeight + 0.06f, -1.6f), new Vector3(0.12f, 0.12f, 0.12f), new Color(0.9f, 0.3f, 0.3f));
        // A standing lamp in the corner.
        p.Cylinder(new Vector3(-2.1f, 0.02f, -2.6f), new Vector3(0.35f, 0.04f, 0.35f), Wood)
            .Cylinder(new Vector3(-2.1f, 0.8f, -2.6f), new Vector3(0.03f, 1.6f, 0.03f), Wood)
            .Cone(new Vector3(-2.1f, 1.7f, -2.6f), new Vector3(0.45f, 0.35f, 0.45f), Lamp);
        // A picture on the accent wall.
        p.Box(new Vector3(-Width / 2 + 0.07f, 1.6f, 0.6f), new Vector3(0.04f, 0.7f, 1.0f), Frame)
            .Box(new Vector3(-Width / 2 + 0.09f, 1.6f, 0.6f), new Vector3(0.02f, 0.6f, 0.9f), new Color(0.95f, 0.6f, 0.3f));
        p.Build("Room", null!, Vector3.Zero);

        // Each call adds the same two static surfaces to the list again, so run Build once per
        // plane manager. The callback below is assigned, not added, and takes the place of an
        // earlier one.
        planes.surfaces.Add(FloorSurface);
        planes.surfaces.Add(TableSurface);
        planes.planeAdded = DrawPlane;
    }

    /// <summary>The found part of a plane: a translucent sheet with a grid, drawn relative to where it was first seen.</summary>
    public static void DrawPlane(ARPlane plane)
    {
        // A plane without a surface has no outline to measure, so nothing is drawn for it.
        if (plane.surface is not { } s) return;
        // Starting from the opposite extremes lets the first point replace both values. The
        // outline needs at least one point, and only its bounding rectangle is drawn, which
        // matches the two axis-aligned rectangles registered by Build.
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var v in s.outline)
        {
            min = Vector2.Min(min, v);
            max = Vector2.Max(max, v);
        }
        var parts = new ModelParts();
        parts.Material.transparent = true;
        parts.Material.color = new Color(1f, 1f, 1f, 0.55f);
        var sheet = new Color(0.55f, 0.85f, 1f, 0.35f);
        var line = new Color(0.9f, 0.98f, 1f, 0.8f);
        var size = max - min;
        // Outline points are in room coordinates while the parts hang under the plane's transform,
        // hence the subtraction of the seed. For the table the middle is (1.1, -1.6); with a seed
        // of (1.0, -1.5) the sheet is centred at (0.1, -0.1).
        var centre = (min + max) / 2 - plane.seed;
        parts.Box(new Vector3(centre.X, 0.006f, centre.Y), new Vector3(size.X, 0.002f, size.Y), sheet);
        // Lines fall on multiples of 0.25 in room coordinates, so the grid stays put whatever the
        // seed is. For the table, 0.6 / 0.25 = 2.4 rounds up to 3, giving lines at 0.75, 1.0, 1.25
        // and 1.5.
        for (var x = MathF.Ceiling(min.X / 0.25f) * 0.25f; x < max.X; x += 0.25f)
            parts.Box(new Vector3(x - plane.seed.X, 0.009f, centre.Y), new Vector3(0.012f, 0.002f, size.Y), line);
        // The Y of the 2D outline is the room's z. For the table this yields -1.75 and -1.5, since
        // -1.25 is already past the edge at -1.3.
        for (var z = MathF.Ceiling(min.Y / 0.25f) * 0.25f; z < max.Y; z += 0.25f)
            parts.Box(new Vector3(centre.X, 0.009f, z - plane.seed.Y), new Vector3(size.X, 0.002f, 0.012f), line);
        parts.Build("PlaneGrid", plane.transform, Vector3.Zero);
    }
}
