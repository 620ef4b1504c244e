using Zimbrelo.Engine;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Tools.BlockLibrary;

/// <summary>
/// Makes layouts the way a designer builds them in the block editor's grid when the street should come
/// alive: side lanes with traffic on the move (more of it, faster and more of it oncoming as the difficulty
/// rises), parked vehicles where a lane stays still, obstacles to jump or slide in the middle lane, rows of
/// oranges drawn with the editor's pattern buttons, and cross traffic at crossings. Kept only when the
/// way-through check passes.
/// </summary>
internal sealed class TrafficAuthor
{
    // The editor's pattern buttons, by place in a cell's 3 × 3 orange toggles.
    private static readonly int[][] Patterns = [[1, 4, 7], [0, 4, 7], [2, 4, 7], [1, 4, 6], [1, 4, 8]];

    private static readonly TrafficBlockObstacleType[] VehicleTypes =
        [TrafficBlockObstacleType.Car, TrafficBlockObstacleType.Van, TrafficBlockObstacleType.Bus, TrafficBlockObstacleType.Car];

    private static readonly TrafficBlockObstacleType[] SideTypes =
        [TrafficBlockObstacleType.Cart, TrafficBlockObstacleType.Seller, TrafficBlockObstacleType.Blockade, TrafficBlockObstacleType.Stones, TrafficBlockObstacleType.Warning];

    private static readonly TrafficBlockObstacleType[] MiddleTypes =
        [TrafficBlockObstacleType.Cone, TrafficBlockObstacleType.Stones, TrafficBlockObstacleType.Warning, TrafficBlockObstacleType.Blockade];

    private readonly GameRng _rng;

    public TrafficAuthor(int seed) => _rng = new GameRng(seed);

    public int Rejected { get; private set; }

    /// <summary>A layout for a phase and a difficulty that passes the way-through check.</summary>
    public TrafficBlock Make(SpawningPhase phase, SpawningDifficulty difficulty)
    {
        for (var attempt = 0; attempt < 2000; attempt++)
        {
            var block = Draft(phase, (int)difficulty);
            if (LayoutCheck.Problem(block) is null) return block;
            Rejected++;
        }
        throw new InvalidOperationException($"no moving-traffic layout with a way through for {phase} {difficulty}");
    }

    private TrafficBlock Draft(SpawningPhase phase, int d)
    {
        var grid = RandomBlocks.NewGrid();
        var sides = new List<int> { 1, 3 };
        RandomBlocks.Shuffle(sides, _rng);

        // Moving lanes: none at the easiest level, then one, then one or two, then two.
        var moving = d switch { 0 => 0, 1 => 1, 2 => _rng.value < 0.5f ? 1 : 2, _ => 2 };
        for (var i = 0; i < moving; i++)
        {
            var e = Cell(grid, _rng.Range(1, 5), sides[i]);
            e.create = true;
            e.obstacleType = VehicleTypes[_rng.Range(0, VehicleTypes.Length)];
            e.obstacleMovement = TrafficBlockObstacleMovement.Straight;
            e.speed = 8 + 2 * d + _rng.Range(0, 3);
            e.length = 40;
            e.distanceToPlay = 100 + 20 * _rng.Range(0, 5);
            var oncoming = d switch { 1 => 0f, 2 => 0.5f, _ => 0.7f };
            e.direction = _rng.value < oncoming ? TrafficBlockDirection.Forward : TrafficBlockDirection.Backward;
        }

        // A side lane without traffic gets parked vehicles and obstacles; more of them as it gets harder.
        var stillSides = sides.Skip(moving).ToList();
        var free = new List<(int line, int column)>();
        foreach (var c in stillSides)
            for (var l = 1; l <= 4; l++) free.Add((l, c));
        RandomBlocks.Shuffle(free, _rng);
        var parked = Math.Min(free.Count, d == 0 ? 2 : 1);
        var sideObstacles = Math.Min(free.Count - parked, 1 + d);
        var k = 0;
        for (var i = 0; i < parked; i++, k++)
        {
            var e = Cell(grid, free[k].line, free[k].column);
            e.create = true;
            e.obstacleType = VehicleTypes[_rng.Range(0, VehicleTypes.Length)];
        }
        for (var i = 0; i < sideObstacles; i++, k++)
        {
            var e = Cell(grid, free[k].line, free[k].column);
            e.create = true;
            e.obstacleType = SideTypes[_rng.Range(0, SideTypes.Length)];
            if (d >= 2) e.zOffset = _rng.Range(-3, 4);
        }

        // The middle lane: something to jump or slide, one more at each level from Normal on.
        var middle = new List<int> { 1, 2, 3, 4 };
        RandomBlocks.Shuffle(middle, _rng);
        var middleCount = d switch { 0 or 1 => 1, 2 => 2, _ => 3 };
        for (var i = 0; i < middleCount; i++)
        {
            var e = Cell(grid, middle[i], 2);
            e.create = true;
            e.obstacleType = MiddleTypes[_rng.Range(0, MiddleTypes.Length)];
        }

        // Oranges: over what is jumped, and along empty cells of the middle and the still lanes.
        foreach (var e in grid.elements)
        {
            if (e is null || (e.create && StreetMeasures.KindOf(e.obstacleType) != ObstacleKind.Jump && e.obstacleType != TrafficBlockObstacleType.None)) continue;
            if (e.column != 2 && !stillSides.Contains(e.column)) continue;
            if (_rng.value >= (d == 0 ? 0.5f : 0.35f)) continue;
            if (!e.create)
            {
                e.create = true;
                e.obstacleType = TrafficBlockObstacleType.None;
            }
            var pattern = e.obstacleType == TrafficBlockObstacleType.None ? Patterns[_rng.Range(0, Patterns.Length)] : Patterns[0];
            foreach (var p in pattern) e.oranges[p / 3, p % 3] = true;
        }

        if (phase is SpawningPhase.CrossingEntrance or SpawningPhase.CrossingExit)
        {
            var chance = 0.45f + 0.15f * d;
            if (_rng.value < chance)
            {
                grid.leftObstacleType = VehicleTypes[_rng.Range(0, VehicleTypes.Length)];
                grid.leftDistance = LayoutCheck.MinCrossDistance + 20 * _rng.Range(0, 8);
            }
            if (_rng.value < chance)
            {
                grid.rightObstacleType = VehicleTypes[_rng.Range(0, VehicleTypes.Length)];
                grid.rightDistance = LayoutCheck.MinCrossDistance + 20 * _rng.Range(0, 8);
            }
        }
        return grid;
    }

    private static TrafficBlockElement Cell(TrafficBlock grid, int line, int column) =>
        RandomBlocks.CellAt(grid, line, column) ?? throw new InvalidOperationException($"no cell at {line},{column}");
}
