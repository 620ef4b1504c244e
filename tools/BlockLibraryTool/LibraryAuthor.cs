using Zimbrelo.Engine;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Tools.BlockLibrary;

/// <summary>
/// Makes the shipped layouts: the block editor's random presets by difficulty, finished the way a designer
/// finishes them in the editor (vehicle speeds, a few vehicles driving the other way at the top level, rows
/// of oranges on the open lanes, cross traffic at crossings), and kept only when the way-through check passes.
/// </summary>
internal sealed class LibraryAuthor
{
    private static readonly int[][] OrangePatterns =
    [
        [1, 4, 7],  // straight up the lane
        [0, 4, 7],  // drifting left
        [2, 4, 7],  // drifting right
        [1, 4, 6],  // coming in from the left
        [1, 4, 8],  // coming in from the right
    ];

    private static readonly TrafficBlockObstacleType[] CrossTypes =
        [TrafficBlockObstacleType.Car, TrafficBlockObstacleType.Van, TrafficBlockObstacleType.Bus, TrafficBlockObstacleType.Car];

    private readonly GameRng _rng;

    public LibraryAuthor(int seed) => _rng = new GameRng(seed);

    /// <summary>Layouts drawn and thrown away because they left no way through.</summary>
    public int Rejected { get; private set; }

    public static bool IsTwoLane(SpawningPhase phase) => phase is SpawningPhase.TwoLaneStraight or SpawningPhase.TwoLaneEmpty;

    /// <summary>A layout for a phase and a difficulty that passes the way-through check.</summary>
    public TrafficBlock Make(SpawningPhase phase, SpawningDifficulty difficulty)
    {
        for (var attempt = 0; attempt < 1000; attempt++)
        {
            var block = Draft(phase, difficulty);
            if (LayoutCheck.Problem(block) is null) return block;
            Rejected++;
        }
        throw new InvalidOperationException($"no layout with a way through for {phase} {difficulty} in 1000 draws");
    }

    private TrafficBlock Draft(SpawningPhase phase, SpawningDifficulty difficulty)
    {
        var twoLane = IsTwoLane(phase);
        TrafficBlock block;
        if (twoLane)
        {
            block = RandomBlocks.Make(difficulty == SpawningDifficulty.SuperEasy ? RandomBlockPreset.SuperEasyTwoLane : RandomBlockPreset.EasyTwoLane, _rng);
            if (difficulty >= SpawningDifficulty.Normal) AddCentralJump(block);
        }
        else
        {
            block = difficulty switch
            {
                SpawningDifficulty.SuperEasy => RandomBlocks.Make(RandomBlockPreset.SuperEasyThreeLane, _rng),
                SpawningDifficulty.Easy => RandomBlocks.Make(RandomBlockPreset.EasyThreeLane, _rng),
                SpawningDifficulty.Normal => RandomBlocks.Make(RandomBlockPreset.NormalThreeLane, _rng),
                // The top level is the normal layout with its vehicles on the move.
                _ => RandomBlocks.RandomBlock(3, true, 2, true, 2, TrafficBlockObstacleMovement.Straight, _rng),
            };
        }
        foreach (var e in block.elements)
        {
            if (e is null || !e.create || !TrafficBlockGeneric.IsVehicle(e.obstacleType)) continue;
            e.speed = difficulty switch
            {
                SpawningDifficulty.SuperEasy => 8,
                SpawningDifficulty.Easy => 10,
                SpawningDifficulty.Normal => 12,
                _ => 14,
            } + _rng.Range(0, 3);
            e.length = 40;
            if (difficulty == SpawningDifficulty.Hard && e.obstacleMovement != TrafficBlockObstacleMovement.Still && _rng.value < 0.3f)
                e.direction = TrafficBlockDirection.Backward;
        }
        AddOranges(block, difficulty);
        if (phase is SpawningPhase.CrossingEntrance or SpawningPhase.CrossingExit) AddCrossTraffic(block);
        return block;
    }

    private void AddCentralJump(TrafficBlock block)
    {
        var line = _rng.value < 0.5f ? 2 : 3;
        var cell = RandomBlocks.CellAt(block, line, 2)!;
        cell.create = true;
        cell.obstacleType = _rng.value < 0.5f ? TrafficBlockObstacleType.Cone : TrafficBlockObstacleType.Stones;
    }

    private void AddOranges(TrafficBlock block, SpawningDifficulty difficulty)
    {
        var lanesWithVehicles = new HashSet<int>();
        foreach (var e in block.elements)
            if (e is { create: true } && TrafficBlockGeneric.IsVehicle(e.obstacleType)) lanesWithVehicles.Add(e.column);
        var chance = difficulty == SpawningDifficulty.SuperEasy ? 0.55f : 0.4f;
        foreach (var e in block.elements)
        {
            // A parked car is low enough to climb: a row of oranges along its roof invites the jump.
            if (e is { create: true, obstacleType: TrafficBlockObstacleType.Car, obstacleMovement: TrafficBlockObstacleMovement.Still }
                && _rng.value < chance)
                foreach (var k in OrangePatterns[0]) e.oranges[k / 3, k % 3] = true;
        }
        foreach (var e in block.elements)
        {
            if (e is null || lanesWithVehicles.Contains(e.column)) continue;
            // Oranges over what the character jumps reward the jump; over a big obstacle they would be out of reach.
            if (e.create && StreetMeasures.KindOf(e.obstacleType) != ObstacleKind.Jump) continue;
            if (_rng.value >= chance) continue;
            if (!e.create)
            {
                e.create = true;
                e.obstacleType = TrafficBlockObstacleType.None;
            }
            var pattern = e.create && e.obstacleType != TrafficBlockObstacleType.None ? OrangePatterns[0] : OrangePatterns[_rng.Range(0, OrangePatterns.Length)];
            foreach (var k in pattern) e.oranges[k / 3, k % 3] = true;
        }
    }

    private void AddCrossTraffic(TrafficBlock block)
    {
        if (_rng.value < 0.8f)
        {
            block.leftObstacleType = CrossTypes[_rng.Range(0, CrossTypes.Length)];
            block.leftDistance = LayoutCheck.MinCrossDistance + 20 * _rng.Range(0, 10);
        }
        if (_rng.value < 0.8f)
        {
            block.rightObstacleType = CrossTypes[_rng.Range(0, CrossTypes.Length)];
            block.rightDistance = LayoutCheck.MinCrossDistance + 20 * _rng.Range(0, 10);
        }
    }
}
