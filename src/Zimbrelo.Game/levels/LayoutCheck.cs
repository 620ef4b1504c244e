namespace Zimbrelo.Game.Levels;

/// <summary>
/// Proves that a block layout leaves the character a way through: a lane, a jump or a slide at every point
/// of the block, with room to change lanes in between. Vehicles that drive take their whole lane (and the
/// lanes they change into); cross traffic must start far enough ahead to have crossed before the character
/// arrives. Used by the library tool before it writes a file and by the test of the shipped library.
/// </summary>
public static class LayoutCheck
{
    /// <summary>Nearest start distance of a cross vehicle: it has crossed the three lanes long before the character comes.</summary>
    public const int MinCrossDistance = 300;

    /// <summary>Street length a lane change needs with both lanes clear.</summary>
    public const int LaneChangeRoom = 6;

    /// <summary>Room needed between a jump and a slide (or a slide and a jump) in the same lane.</summary>
    public const int ActionGap = 15;

    private const int ZMin = -10;
    private const int ZMax = 120;
    private const int Steps = ZMax - ZMin + 1;

    private enum Cell : byte { Free, Jump, Slide, Blocked }

    /// <summary>Null when the layout is fine, else why it is not.</summary>
    public static string? Problem(TrafficBlock block)
    {
        ArgumentNullException.ThrowIfNull(block);
        if (block.elements is null) return "no cells";
        foreach (var (type, distance, side) in new[] { (block.leftObstacleType, block.leftDistance, "left"), (block.rightObstacleType, block.rightDistance, "right") })
            if (TrafficBlockGeneric.IsVehicle(type) && distance < MinCrossDistance)
                return $"the {side} cross vehicle starts at {distance}, nearer than {MinCrossDistance}";

        if (CrossTrafficBlocked(block) is { } blocked) return blocked;

        var map = new Cell[3, Steps];
        foreach (var e in block.elements)
        {
            if (e is null || !e.create || e.obstacleType == TrafficBlockObstacleType.None) continue;
            if (e.column is < 1 or > 3) continue; // off the street: in nobody's way
            var col = e.column - 1;
            if (TrafficBlockGeneric.IsVehicle(e.obstacleType))
            {
                var len = StreetMeasures.VehicleLength(e.obstacleType);
                if (e.obstacleMovement == TrafficBlockObstacleMovement.Still)
                {
                    var centre = 20 * (4 - e.line) + len + e.zOffset;
                    Mark(map, col, centre - len / 2, centre + len / 2, Cell.Blocked);
                    continue;
                }
                if (e.obstacleMovement is TrafficBlockObstacleMovement.TurnLeft or TrafficBlockObstacleMovement.TurnRight)
                    return $"a turning vehicle at line {e.line}, column {e.column} crosses lanes the check cannot clear";
                Mark(map, col, ZMin, ZMax, Cell.Blocked);
                if (e.obstacleMovement is TrafficBlockObstacleMovement.ChangeLaneLeft or TrafficBlockObstacleMovement.ChangeLaneRight)
                {
                    // Which way is "left" depends on the way it faces; take both neighbours.
                    if (col > 0) Mark(map, col - 1, ZMin, ZMax, Cell.Blocked);
                    if (col < 2) Mark(map, col + 1, ZMin, ZMax, Cell.Blocked);
                }
                continue;
            }
            var z = 20 * (4 - e.line) + 15 + e.zOffset;
            var half = StreetMeasures.DepthOf(e.obstacleType) / 2;
            var kind = StreetMeasures.KindOf(e.obstacleType) switch
            {
                ObstacleKind.Jump => Cell.Jump,
                ObstacleKind.Slide => Cell.Slide,
                _ => Cell.Blocked,
            };
            Mark(map, col, z - half, z + half, kind);
        }
        CloseTightActions(map);

        if (map[1, 0] == Cell.Blocked || map[1, Steps - 1] == Cell.Blocked)
            return "the middle lane is taken where the block meets its neighbours";

        for (var start = 0; start < 3; start++)
        {
            if (map[start, 0] == Cell.Blocked) continue;
            var ends = Reach(map, start);
            if (ends == 0) return $"no way through from lane {start + 1}";
            if (start == 1 && (ends & 0b010) == 0) return "the middle lane cannot be reached at the end of the block";
        }
        return null;
    }

    public static bool HasWayThrough(TrafficBlock block) => Problem(block) is null;

    /// <summary>Half the widest vehicle's width plus a little room: the band of street a cross vehicle sweeps.</summary>
    private const float CrossHalfBand = 3.5f;

    // A cross vehicle that runs into something parked at the end of the block stops there, across every lane.
    private static string? CrossTrafficBlocked(TrafficBlock block)
    {
        foreach (var (type, lineZ, side) in new[]
                 {
                     (block.leftObstacleType, StreetMeasures.BlockLength - 20, "left"),
                     (block.rightObstacleType, StreetMeasures.BlockLength - 10, "right"),
                 })
        {
            if (!TrafficBlockGeneric.IsVehicle(type)) continue;
            foreach (var e in block.elements)
            {
                if (e is null || !e.create || e.obstacleType == TrafficBlockObstacleType.None) continue;
                float z0, z1;
                if (TrafficBlockGeneric.IsVehicle(e.obstacleType))
                {
                    if (e.obstacleMovement != TrafficBlockObstacleMovement.Still) continue; // long gone when the cross traffic comes
                    var len = StreetMeasures.VehicleLength(e.obstacleType);
                    var centre = 20 * (4 - e.line) + len + e.zOffset;
                    (z0, z1) = (centre - len / 2, centre + len / 2);
                }
                else
                {
                    var z = 20 * (4 - e.line) + 15 + e.zOffset;
                    var half = StreetMeasures.DepthOf(e.obstacleType) / 2;
                    (z0, z1) = (z - half, z + half);
                }
                if (z1 > lineZ - CrossHalfBand && z0 < lineZ + CrossHalfBand)
                    return $"the {side} cross vehicle would run into the {e.obstacleType} at line {e.line}, column {e.column}";
            }
        }
        return null;
    }

    private static void Mark(Cell[,] map, int col, float z0, float z1, Cell kind)
    {
        var a = Math.Max(0, (int)MathF.Floor(z0) - ZMin);
        var b = Math.Min(Steps - 1, (int)MathF.Ceiling(z1) - ZMin);
        for (var i = a; i <= b; i++)
            if (kind > map[col, i]) map[col, i] = kind;
    }

    // A jump straight after a slide (or the other way round) in one lane leaves no time: treat the lane as taken there.
    private static void CloseTightActions(Cell[,] map)
    {
        for (var col = 0; col < 3; col++)
        {
            var lastKind = Cell.Free;
            var lastEnd = int.MinValue;
            for (var i = 0; i < Steps; i++)
            {
                var k = map[col, i];
                if (k is not (Cell.Jump or Cell.Slide)) continue;
                if (lastKind != Cell.Free && k != lastKind && i - lastEnd < ActionGap)
                    for (var j = lastEnd; j <= i; j++) map[col, j] = Cell.Blocked;
                lastKind = k;
                lastEnd = i;
            }
        }
    }

    // Lanes (as bits) the character can be in at the end, starting in one lane at the beginning.
    private static int Reach(Cell[,] map, int start)
    {
        var reach = new bool[3, Steps];
        reach[start, 0] = true;
        for (var i = 0; i < Steps; i++)
            for (var c = 0; c < 3; c++)
            {
                if (!reach[c, i]) continue;
                if (i + 1 < Steps && map[c, i + 1] != Cell.Blocked) reach[c, i + 1] = true;
                if (map[c, i] != Cell.Free) continue;
                foreach (var n in new[] { c - 1, c + 1 })
                {
                    if (n is < 0 or > 2) continue;
                    var to = Math.Min(Steps - 1, i + LaneChangeRoom);
                    var clear = true;
                    for (var j = i; j <= to && clear; j++)
                        clear = map[c, j] == Cell.Free && map[n, j] == Cell.Free;
                    if (clear) reach[n, to] = true;
                }
            }
        var bits = 0;
        for (var c = 0; c < 3; c++) if (reach[c, Steps - 1]) bits |= 1 << c;
        return bits;
    }
}
