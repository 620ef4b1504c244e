/*
 * Builds the street block templates in code. Straight and Crossing collect a block's geometry in a
 * Pieces, laying road, markings, sidewalks, furniture and buildings along z from 0 to L, and
 * Finish turns the collected parts into objects. All random choices of a block come from one
 * seeded generator, so the order of the building calls is part of the layout. Most helpers take a
 * side of -1 or 1 and multiply x by it, which mirrors one description onto both sides. Meshes are
 * cached by object name, so templates under one parent need different names.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Game.Levels;
using P = Zimbrelo.Game.Content.Street.StreetPalette;

namespace Zimbrelo.Game.Content.Street;

/// <summary>
/// The scenario block templates: 100-unit street segments with the road, its markings, sidewalks, lamps,
/// trees and the buildings on both sides, in the six kinds the spawner lays. The static geometry of a block
/// is merged into one painted mesh plus a few recoloured facade and awning meshes (a handful of draws).
/// </summary>
internal static class ScenarioBlockModels
{
    private const float L = StreetMeasures.BlockLength;
    private const float RoadHalf = 13f;
    /// <summary>
    /// The curb runs from 13 to 13.6 and the sidewalk on to WalkOut + 1.5 = 23.5. That is half a
    /// unit behind Front, so no gap opens at the foot of a shop or apartment wall.
    /// </summary>
    private const float CurbOut = 13.6f;
    private const float WalkOut = 22f;
    private const float Front = 23f;

    /// <summary>
    /// Lies above the sidewalk's top at 0.3 and the curb's at 0.35, so the undersides of things
    /// standing on either are dropped, while those of balconies and canopies higher up are kept.
    /// </summary>
    private const float Ground = 0.5f;

    /// <summary>
    /// Named for the lanes on the left and right of the double centre line: Split2x1 has that line
    /// at x = 4, Split1x2 at x = -4.
    /// </summary>
    private enum Road { ThreeLane, TwoLane, Split2x1, Split1x2 }

    private enum Side { Shops, Apartments, Park, Houses }

    /// <summary>
    /// The two sides are given as left (negative x), then right. The last number seeds the block's
    /// generator, and changing it lays out different buildings.
    /// </summary>
    public static GameObject[] ThreeLane(Transform parent, StreetMaterials m, GameObject generic) =>
    [
        Straight(parent, m, generic, "ThreeLane_Shops", SpawningPhase.ThreeLaneStraight, Road.ThreeLane, Side.Shops, Side.Apartments, 11),
        Straight(parent, m, generic, "ThreeLane_Apartments", SpawningPhase.ThreeLaneStraight, Road.ThreeLane, Side.Apartments, Side.Shops, 12),
        Straight(parent, m, generic, "ThreeLane_Park", SpawningPhase.ThreeLaneStraight, Road.ThreeLane, Side.Park, Side.Shops, 13),
    ];

    public static GameObject[] TwoLane(Transform parent, StreetMaterials m, GameObject generic) =>
    [
        Straight(parent, m, generic, "TwoLane_Houses", SpawningPhase.TwoLaneStraight, Road.TwoLane, Side.Houses, Side.Houses, 21),
        Straight(parent, m, generic, "TwoLane_Park", SpawningPhase.TwoLaneStraight, Road.TwoLane, Side.Houses, Side.Park, 22),
    ];

    public static GameObject[] Split2x1(Transform parent, StreetMaterials m, GameObject generic) =>
        [Straight(parent, m, generic, "ThreeLane2x1_Shops", SpawningPhase.ThreeLaneStraight2x1, Road.Split2x1, Side.Shops, Side.Shops, 31)];

    public static GameObject[] Split1x2(Transform parent, StreetMaterials m, GameObject generic) =>
        [Straight(parent, m, generic, "ThreeLane1x2_Apartments", SpawningPhase.ThreeLaneStraight1x2, Road.Split1x2, Side.Apartments, Side.Apartments, 41)];

    public static GameObject[] CrossingEntrance(Transform parent, StreetMaterials m, GameObject generic) =>
        [Crossing(parent, m, generic, "CrossingEntrance", SpawningPhase.CrossingEntrance, 51, startsWithCrosswalk: false)];

    public static GameObject[] CrossingExit(Transform parent, StreetMaterials m, GameObject generic) =>
        [Crossing(parent, m, generic, "CrossingExit", SpawningPhase.CrossingExit, 61, startsWithCrosswalk: true)];

    /// <summary>What one block is made of while it is being built.</summary>
    private sealed class Pieces
    {
        // No camera goes below the sidewalks, so the undersides of what stands on the ground are left out.
        public readonly Parts Street = new() { HiddenUndersidesBelow = Ground };
        /// <summary>
        /// Each of the three becomes a mesh with its own Colorizer entry, which lets neighbouring
        /// buildings be coloured apart.
        /// </summary>
        public readonly Parts[] Facades = [new() { HiddenUndersidesBelow = Ground }, new() { HiddenUndersidesBelow = Ground }, new() { HiddenUndersidesBelow = Ground }];
        public readonly Parts Awnings = new();
        /// <summary>
        /// Shared by all steps of one block. Adding, removing or reordering a draw changes what
        /// every later draw returns, and so the rest of the block.
        /// </summary>
        public readonly GameRng Rng;
        private int _next;

        public Pieces(int seed) => Rng = new GameRng(seed);

        /// <summary>
        /// Hands out the facade meshes in turn, 0, 1, 2, 0 and so on. The count runs on from the
        /// left side of the street to the right, so the first building on the right need not use
        /// mesh 0.
        /// </summary>
        public Parts NextFacade() => Facades[_next++ % Facades.Length];
    }

    /// <summary>
    /// Furnish and Buildings draw from the block's generator, left side before right, so swapping
    /// these calls changes the layout; Pavement, Markings and Sidewalk draw nothing.
    /// </summary>
    private static GameObject Straight(Transform parent, StreetMaterials m, GameObject generic, string name, SpawningPhase phase,
        Road road, Side left, Side right, int seed)
    {
        var b = new Pieces(seed);
        Pavement(b.Street, 0, L, RoadHalf);
        Markings(b.Street, road, 0, L);
        Sidewalk(b, -1, 0, L);
        Sidewalk(b, 1, 0, L);
        Furnish(b, -1, 0, L);
        Furnish(b, 1, 0, L);
        Buildings(b, -1, left, 0, L);
        Buildings(b, 1, right, 0, L);
        return Finish(parent, m, generic, name, phase, b);
    }

    private static GameObject Crossing(Transform parent, StreetMaterials m, GameObject generic, string name, SpawningPhase phase,
        int seed, bool startsWithCrosswalk)
    {
        // The cross street takes the end of the block, where the cross traffic drives (20 and 10 units before the end).
        const float crossStart = 66f;
        var b = new Pieces(seed);
        var s = b.Street;
        // A block that opens with a crosswalk keeps its first 9 units free of lane marks and
        // sidewalk.
        var streetFrom = startsWithCrosswalk ? 9f : 0f;
        Pavement(s, 0, L, RoadHalf);
        s.Span(new Vector3(-80, -0.2f, crossStart), new Vector3(80, 0, L), P.Asphalt);
        Markings(s, Road.ThreeLane, streetFrom, crossStart - 10);
        // The stop line covers z 55.4 to 56, where the edge lines end. Its top at 0.04 is above
        // their 0.03, so the overlapping faces do not lie in one plane.
        s.Span(new Vector3(-RoadHalf + 0.5f, 0, crossStart - 10.6f), new Vector3(RoadHalf - 0.5f, 0.04f, crossStart - 10f), P.LaneMark);
        StreetProps.Crosswalk(s, RoadHalf, crossStart - 8f, crossStart - 1.5f);
        // The cross street's centre line and its own crossings beside the runner's road.
        for (var x = -78f; x < 78f; x += 8f)
            if (Math.Abs(x + 2) > RoadHalf + 9) s.Span(new Vector3(x, 0, L - 15.2f), new Vector3(x + 4, 0.03f, L - 14.8f), P.CentreLine);
        // These crossings take x 15 to 21 on either side. The centre line above leaves out dashes
        // whose middle is within 22 of the road's centre, so its nearest dash starts at 26.
        StreetProps.CrosswalkAlongX(s, RoadHalf + 2f, RoadHalf + 8f, crossStart, L);
        StreetProps.CrosswalkAlongX(s, -RoadHalf - 8f, -RoadHalf - 2f, crossStart, L);
        if (startsWithCrosswalk)
        {
            // The crosswalk, from 1.5 to 8, fits in the 9 units kept free by streetFrom, and the
            // lights stand just after it, turned away from the runner.
            StreetProps.Crosswalk(s, RoadHalf, 1.5f, 8f);
            foreach (var side in new[] { -1, 1 }) StreetProps.TrafficLight(s, side * 15f, 9.5f, side, facingRunner: false);
        }
        foreach (var side in new[] { -1, 1 })
        {
            Sidewalk(b, side, streetFrom, crossStart);
            // The stretch is 48 long, or 39 after an opening crosswalk. Both are below the 60 that
            // Furnish asks for, so a side gets one lamp and one tree but no hydrant, bench or bin.
            Furnish(b, side, streetFrom + 4, crossStart - 14);
            // Buildings end 3 units before the cross street because the corner sidewalk below
            // begins 2.6 before it; any closer and the walls would stand on that sidewalk.
            Buildings(b, side, side < 0 ? Side.Shops : Side.Apartments, streetFrom + 1, crossStart - 3);
            StreetProps.TrafficLight(s, side * 15f, crossStart - 1f, side, facingRunner: true);
            // The sidewalk wraps round the corner along the cross street.
            s.Span(new Vector3(side < 0 ? -80 : CurbOut, 0, crossStart - 2.6f), new Vector3(side < 0 ? -CurbOut : 80, 0.3f, crossStart), P.Sidewalk);
            s.Span(new Vector3(side < 0 ? -80 : RoadHalf, 0, crossStart), new Vector3(side < 0 ? -RoadHalf : 80, 0.35f, crossStart + 0.6f), P.Curb);
        }
        return Finish(parent, m, generic, name, phase, b);
    }

    private static void Pavement(Parts s, float z0, float z1, float half)
    {
        // The top of the asphalt is y = 0, the height from which markings, curbs and sidewalks are
        // measured. The grass ends at -0.2, so the cross street's asphalt can lie over it.
        s.Span(new Vector3(-half, -0.2f, z0), new Vector3(half, 0, z1), P.Asphalt);
        // The ground behind the houses, so gaps between buildings never show the sky (none under the street itself).
        s.Span(new Vector3(-90, -0.4f, z0), new Vector3(-half, -0.2f, z1), P.GrassDark);
        s.Span(new Vector3(half, -0.4f, z0), new Vector3(90, -0.2f, z1), P.GrassDark);
    }

    private static void Markings(Parts s, Road road, float z0, float z1)
    {
        foreach (var side in new[] { -1f, 1f })
            s.Span(new Vector3(side * 12.2f - 0.15f, 0, z0), new Vector3(side * 12.2f + 0.15f, 0.03f, z1), P.LaneMark);
        switch (road)
        {
            case Road.ThreeLane:
                // Lines at -4 and 4, with the edge lines at 12.2, divide the road into three lanes
                // about 8 wide.
                Dashes(s, -4, z0, z1, P.LaneMark);
                Dashes(s, 4, z0, z1, P.LaneMark);
                break;
            case Road.Split2x1:
                Dashes(s, -4, z0, z1, P.LaneMark);
                Double(s, 4, z0, z1);
                break;
            case Road.Split1x2:
                Double(s, -4, z0, z1);
                Dashes(s, 4, z0, z1, P.LaneMark);
                break;
            case Road.TwoLane:
                Double(s, -4, z0, z1);
                // The right lane is a painted cycle lane, level with the road.
                s.Span(new Vector3(4.3f, 0, z0), new Vector3(12f, 0.02f, z1), P.BikeLane);
                // The white stripe ends at x 4.3, exactly where the cycle lane starts, so the two
                // do not overlap.
                s.Span(new Vector3(3.85f, 0, z0), new Vector3(4.3f, 0.03f, z1), P.LaneMark);
                // On a block 100 long the signs fall at z 12, 45 and 78.
                for (var z = z0 + 12f; z < z1; z += 33f)
                {
                    // Two wheels and a bar make the cycle sign. Their tops, at 0.035 and 0.04,
                    // must stay above the lane's 0.02 or the paint would cover them.
                    s.Add(Shapes.Octagon, new Vector3(6.8f, 0.02f, z), new Vector3(1.6f, 0.03f, 1.6f), P.LaneMark);
                    s.Add(Shapes.Octagon, new Vector3(9.2f, 0.02f, z), new Vector3(1.6f, 0.03f, 1.6f), P.LaneMark);
                    s.Span(new Vector3(6.8f, 0.02f, z - 0.1f), new Vector3(9.2f, 0.04f, z + 0.1f), P.LaneMark);
                }
                break;
        }
    }

    private static void Dashes(Parts s, float x, float z0, float z1, Color c)
    {
        // Dashes are 5 long with gaps of 5. From 0 to 100 they start at 2.5 and end at 97.5, and
        // the 2.5 left at both ends makes a full gap where two blocks meet. A dash that would pass
        // z1 is left out, so on a crossing they stop short of the stop line.
        for (var z = z0 + 2.5f; z + 5 <= z1; z += 10f)
            s.Add(Shapes.Top, new Vector3(x, 0.02f, z + 2.5f), new Vector3(0.36f, 1, 5), c);
    }

    private static void Double(Parts s, float x, float z0, float z1)
    {
        s.Span(new Vector3(x - 0.45f, 0, z0), new Vector3(x - 0.15f, 0.03f, z1), P.CentreLine);
        s.Span(new Vector3(x + 0.15f, 0, z0), new Vector3(x + 0.45f, 0.03f, z1), P.CentreLine);
        // Raised studs every 10 units, at 5, 15 and on to 95, so the spacing also holds across the
        // joint between two blocks.
        for (var z = z0 + 5f; z < z1; z += 10f)
            s.Box(new Vector3(x, 0.08f, z), new Vector3(0.4f, 0.16f, 0.6f), P.White);
    }

    private static void Sidewalk(Pieces b, int side, float z0, float z1)
    {
        var s = b.Street;
        // On the left side the corners reach Span with the larger x first. That works because Span
        // takes the middle of the two and the absolute difference.
        float X(float v) => side * v;
        s.Span(new Vector3(X(RoadHalf), 0, z0), new Vector3(X(CurbOut), 0.35f, z1), P.Curb);
        s.Span(new Vector3(X(CurbOut), 0, z0), new Vector3(X(WalkOut + 1.5f), 0.3f, z1), P.Sidewalk);
        // The joints lie at 0.31, just over the slab's top at 0.3, so that they are not hidden in
        // it.
        for (var z = z0 + 5f; z < z1; z += 5f)
            s.Add(Shapes.Top, new Vector3(X((CurbOut + WalkOut + 1.5f) / 2), 0.31f, z), new Vector3(WalkOut + 1.5f - CurbOut, 1, 0.16f), P.SidewalkTile);
    }

    private static void Furnish(Pieces b, int side, float z0, float z1)
    {
        var s = b.Street;
        // Lamps at 12.5 and 62.5 alternate with trees at 37.5 and 87.5 on a full block. The step
        // of 50 divides the block's length, so the rhythm carries on into the next one.
        for (var z = z0 + 12.5f; z < z1; z += 50f) StreetProps.Lamp(s, side * 14.6f, z, side);
        for (var z = z0 + 37.5f; z < z1; z += 50f) StreetProps.Tree(s, side * 18f, z, 0.9f + b.Rng.value * 0.25f, b.Rng.value < 0.5f);
        // Bench and bin stand 62 and 64 units in, beyond the end of the shorter stretches on a
        // crossing. Those stretches also skip the random draw made here.
        if (z1 - z0 > 60)
        {
            StreetProps.Hydrant(s, side * 14.5f, z0 + 26f);
            if (b.Rng.value < 0.6f) StreetProps.Bench(s, side * 20.5f, z0 + 62f);
            else StreetProps.Bin(s, side * 15f, z0 + 64f);
        }
    }

    private static void Buildings(Pieces b, int side, Side kind, float z0, float z1)
    {
        if (kind == Side.Park)
        {
            Park(b, side, z0, z1);
            return;
        }
        var z = z0;
        while (z < z1 - 6)
        {
            // The width is drawn first and the height in the switch below. Widths decide how many
            // buildings fit, and with that how many draws the side uses.
            var width = kind == Side.Houses ? 14f + b.Rng.Range(0, 3) * 2f : 16f + b.Rng.Range(0, 4) * 3f;
            var end = Math.Min(z1, z + width);
            // A rest under 8 units is joined to the last building: one from 80 to 94 would leave 6
            // before 100, so it runs to 100 instead. This also keeps the shop window, which is 6
            // shorter than its building, at a positive length.
            if (z1 - end < 8) end = z1;
            var gap = kind == Side.Houses ? 1.5f : 0.4f;
            switch (kind)
            {
                case Side.Shops: Shop(b, side, z, end - gap, 13f + b.Rng.Range(0, 4) * 3f); break;
                case Side.Apartments: Apartment(b, side, z, end - gap, 20f + b.Rng.Range(0, 4) * 4f); break;
                default: House(b, side, z, end - gap, 8f + b.Rng.Range(0, 2) * 2f); break;
            }
            z = end;
        }
    }

    /// <summary>
    /// Takes one turn of the facade meshes per call, so a building should call it once. The wall is
    /// white for the Colorizer to tint, while the ledge on top belongs to the painted street mesh.
    /// </summary>
    private static void Wall(Pieces b, int side, float z0, float z1, float height, float depth)
    {
        b.NextFacade().Span(new Vector3(side * Front, 0, z0), new Vector3(side * (Front + depth), height, z1), Color.white);
        b.Street.Span(new Vector3(side * (Front - 0.3f), height, z0 - 0.3f), new Vector3(side * (Front + depth), height + 0.7f, z1 + 0.3f), P.Concrete);
    }

    private static void Windows(Pieces b, int side, float z0, float z1, float fromY, float toY, float rowStep)
    {
        var s = b.Street;
        // Leaves 2 units of margin and allows 3.6 per window: a wall 15.6 long gives 13.6 / 3.6,
        // cut to 3 windows, 5.2 apart. The minimum of 1 keeps the division below from being by
        // zero on a very short wall.
        var count = Math.Max(1, (int)((z1 - z0 - 2) / 3.6f));
        var step = (z1 - z0) / count;
        // A row is laid where its full 2.2 height fits under toY. On a shop 13 high (6.8 to 12.5)
        // the row at 6.8 fits, but the next at 10.4 would reach 12.6 and is dropped.
        for (var y = fromY; y + 2.2f < toY; y += rowStep)
            for (var i = 0; i < count; i++)
            {
                var z = z0 + step * (i + 0.5f);
                s.Add(Shapes.FacingRoad(side), new Vector3(side * (Front - 0.05f), y + 1.1f, z), new Vector3(1, 2.2f, 1.8f), P.Window);
                // The sill overlaps the bottom of the pane, so it sits 0.01 nearer the road to be
                // drawn in front.
                s.Add(Shapes.FacingRoad(side), new Vector3(side * (Front - 0.06f), y - 0.05f, z), new Vector3(1, 0.25f, 2.2f), P.WindowFrame);
            }
    }

    private static void Shop(Pieces b, int side, float z0, float z1, float height)
    {
        Wall(b, side, z0, z1, height, 14f);
        var s = b.Street;
        // The shop front: a wide window, a door and an awning over the sidewalk.
        s.Box(new Vector3(side * (Front - 0.1f), 2.0f, (z0 + z1) / 2 - 1.5f), new Vector3(0.3f, 2.8f, z1 - z0 - 6f), P.Window);
        // On a shop 15.6 long the window spans 1.5 to 11.1 from z0 and the door 12.5 to 14.3, so
        // the two stay 1.4 apart at any length.
        s.Box(new Vector3(side * (Front - 0.1f), 1.7f, z1 - 2.2f), new Vector3(0.3f, 3.4f, 1.8f), P.Door);
        var awning = b.Awnings;
        // The shape is sized before it is turned by 90 degrees, so the length along the street is
        // given as x and the depth over the sidewalk as z.
        awning.Add(Shapes.Wedge, new Vector3(side * (Front - 1.4f), 4.3f, (z0 + z1) / 2), new Vector3(z1 - z0 - 1f, 0.9f, 2.8f), Color.white,
            new Vector3(0, side > 0 ? -90 : 90, 0));
        s.Box(new Vector3(side * (Front - 0.15f), 5.4f, (z0 + z1) / 2), new Vector3(0.2f, 0.9f, z1 - z0 - 4f), P.WindowFrame);
        Windows(b, side, z0, z1, 6.8f, height - 0.5f, 3.6f);
    }

    private static void Apartment(Pieces b, int side, float z0, float z1, float height)
    {
        Wall(b, side, z0, z1, height, 16f);
        var s = b.Street;
        s.Box(new Vector3(side * (Front - 0.1f), 1.8f, (z0 + z1) / 2), new Vector3(0.3f, 3.6f, 2.6f), P.Door);
        s.Box(new Vector3(side * (Front - 0.8f), 3.8f, (z0 + z1) / 2), new Vector3(1.6f, 0.3f, 3.6f), P.Concrete);
        // The range has room for one row, on the ground floor. A window that falls in the middle
        // is hidden by the door, which is wider and stands further out.
        Windows(b, side, z0, z1, 1.2f, 3.6f, 3.6f);
        // Rows start at 5.5 and rise by 3.8, giving 9.3, 13.1 and 16.9. The balconies start at 9.2
        // and rise by 7.6, so they meet every second row; change the two steps together.
        Windows(b, side, z0, z1, 5.5f, height - 0.5f, 3.8f);
        // Balconies every other floor on the apartments.
        for (var y = 9.2f; y < height - 3; y += 7.6f)
            s.Box(new Vector3(side * (Front - 0.6f), y, (z0 + z1) / 2), new Vector3(1.2f, 0.9f, z1 - z0 - 3f), P.WindowFrame);
    }

    private static void House(Pieces b, int side, float z0, float z1, float height)
    {
        var s = b.Street;
        // The front is set back 1 unit, behind the garden wall, so Wall with its fixed front and
        // flat ledge is not used. The house still takes its turn of the facade meshes.
        b.NextFacade().Span(new Vector3(side * (Front + 1), 0, z0), new Vector3(side * (Front + 13), height, z1), Color.white);
        var w = z1 - z0;
        // Raised by 1.4, half the roof's height, so the roof's base rests on top of the walls.
        var roofAt = new Vector3(side * (Front + 7), height + 1.4f, (z0 + z1) / 2);
        // The halves are 6.5 deep and turned opposite ways, making 13 over a house 12 deep. The
        // overhang is 0.5 all round, and the 1.5 gap between houses leaves room for it.
        s.Add(Shapes.Wedge, roofAt + new Vector3(-side * 3.25f, 0, 0), new Vector3(w + 1f, 2.8f, 6.5f), P.Roof, new Vector3(0, side > 0 ? -90 : 90, 0));
        s.Add(Shapes.Wedge, roofAt + new Vector3(side * 3.25f, 0, 0), new Vector3(w + 1f, 2.8f, 6.5f), P.Roof, new Vector3(0, side > 0 ? 90 : -90, 0));
        s.Box(new Vector3(side * (Front + 0.9f), 1.6f, z0 + w * 0.3f), new Vector3(0.3f, 3.2f, 1.8f), P.Door);
        s.Box(new Vector3(side * (Front + 0.9f), 3.6f, z0 + w * 0.7f), new Vector3(0.3f, 2.2f, 2.6f), P.Window);
        s.Box(new Vector3(side * (Front + 0.8f), 2.4f, z0 + w * 0.7f), new Vector3(0.5f, 0.2f, 3.0f), P.WindowFrame);
        // This window reaches up to y 8.3, so a house 8 high goes without it and one 10 high has
        // it.
        if (height > 8.5f) s.Box(new Vector3(side * (Front + 0.9f), 7.4f, z0 + w * 0.45f), new Vector3(0.3f, 1.8f, 2.2f), P.Window);
        // A low garden wall and a hedge along the sidewalk.
        s.Span(new Vector3(side * (WalkOut + 1.5f), 0, z0), new Vector3(side * (WalkOut + 1.9f), 1.0f, z1), P.White);
        s.Add(Shapes.Rock, new Vector3(side * (WalkOut + 2.9f), 1.0f, z0 + w * 0.8f), new Vector3(2.0f, 1.8f, w * 0.3f), P.Leaves);
    }

    private static void Park(Pieces b, int side, float z0, float z1)
    {
        var s = b.Street;
        s.Span(new Vector3(side * (WalkOut + 1.5f), 0, z0), new Vector3(side * 70, 0.25f, z1), P.Grass);
        for (var z = z0 + 1; z < z1; z += 2.5f)
            s.Box(new Vector3(side * (WalkOut + 1.8f), 0.9f, z), new Vector3(0.15f, 1.4f, 0.15f), P.White);
        s.Span(new Vector3(side * (WalkOut + 1.75f), 1.35f, z0), new Vector3(side * (WalkOut + 1.85f), 1.5f, z1), P.White);
        // Two rows of trees, the far one 7 units further along. On a full block the pairs start at
        // z 8 and the last at 88, so the far tree at 95 still stands inside the block.
        for (var z = z0 + 8f; z < z1; z += 16f)
        {
            StreetProps.Tree(s, side * (30 + b.Rng.value * 10), z, 1.2f + b.Rng.value * 0.4f, b.Rng.value < 0.5f);
            StreetProps.Tree(s, side * (46 + b.Rng.value * 12), z + 7, 1.4f + b.Rng.value * 0.4f, b.Rng.value < 0.5f);
        }
        // A path, a fountain and a kiosk with a parasol.
        s.Span(new Vector3(side * 36, 0.25f, z0), new Vector3(side * 39, 0.3f, z1), P.Sidewalk);
        var mid = (z0 + z1) / 2;
        s.Add(Shapes.Octagon, new Vector3(side * 37.5f, 0.6f, mid), new Vector3(9, 0.7f, 9), P.Concrete);
        // The water's top at 1.0 is just over the solid basin's at 0.95, otherwise it would be
        // buried in it.
        s.Add(Shapes.Octagon, new Vector3(side * 37.5f, 0.9f, mid), new Vector3(7.6f, 0.2f, 7.6f), P.Window);
        s.Add(Shapes.Octagon, new Vector3(side * 37.5f, 2.2f, mid), new Vector3(1.2f, 3f, 1.2f), P.Concrete);
        s.Add(Shapes.Ball, new Vector3(side * 37.5f, 3.9f, mid), new Vector3(2.4f, 1.2f, 2.4f), P.Window);
        // The parasol goes with the awnings to be recoloured like them; its pole and the kiosk
        // stay in the painted mesh.
        b.Awnings.Add(Shapes.Cone, new Vector3(side * 28f, 4.5f, z0 + 14), new Vector3(5, 1.4f, 5), Color.white);
        s.Box(new Vector3(side * 28f, 2.0f, z0 + 14), new Vector3(0.2f, 4f, 0.2f), P.Pole);
        s.Box(new Vector3(side * 28f, 1.0f, z0 + 14), new Vector3(2.4f, 2f, 2.4f), P.Yellow);
    }

    /// <summary>
    /// Needs the finished Pieces, as shapes added afterwards would not reach the meshes. The root
    /// gets its parent before anything is emitted, because the mesh cache key is made of the names
    /// above the mesh.
    /// </summary>
    private static GameObject Finish(Transform parent, StreetMaterials m, GameObject generic, string name, SpawningPhase phase, Pieces b)
    {
        var root = new GameObject(name);
        root.transform.SetParent(parent, false);
        var terminator = new GameObject("Terminator").transform;
        terminator.SetParent(root.transform, false);
        terminator.localPosition = new Vector3(0, 0, L);

        // The ground the character falls back onto after a game over; its top stays just below the road.
        var ground = new GameObject("Ground");
        ground.transform.SetParent(root.transform, false);
        var box = ground.AddComponent<BoxCollider>();
        // The box is 1.1 high around -0.6, so its top is at -0.05, under the asphalt's surface at
        // 0.
        box.center = new Vector3(0, -0.6f, L / 2);
        box.size = new Vector3(120, 1.1f, L);

        b.Street.Emit(root.transform, "Street", m.Painted);
        var colorizer = root.AddComponent<Colorizer>();
        for (var i = 0; i < b.Facades.Length; i++)
        {
            // A block with fewer than three buildings leaves some of these empty, and they get
            // neither an object nor a Colorizer entry.
            if (b.Facades[i].Count == 0) continue;
            // The index in the name keeps the cache keys apart; with one name for all, the later
            // facades would receive the first one's mesh.
            var f = b.Facades[i].Emit(root.transform, $"Facades{i}", m.Facade);
            colorizer.objects.Add(new ColorizerMaterialColor { renderer = f.GetComponent<MeshRenderer>(), material = m.Facade, colors = P.Facades.ToList() });
        }
        // Shops and parks add to the awnings, but a block with houses on both sides has none.
        if (b.Awnings.Count > 0)
        {
            var a = b.Awnings.Emit(root.transform, "Awnings", m.Awning);
            colorizer.objects.Add(new ColorizerMaterialColor { renderer = a.GetComponent<MeshRenderer>(), material = m.Awning, colors = P.Awnings.ToList() });
        }

        var block = root.AddComponent<ScenarioBlock>();
        block.phase = phase;
        block.terminator = terminator;
        block.genericBlockPrefab = generic;
        return root;
    }
}
