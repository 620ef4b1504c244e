using System.Collections;
using System.Numerics;
using System.Text.Json;
using Zimbrelo.Engine;

namespace Zimbrelo.Game.Levels;

/// <summary>
/// Builds the runner's endless street. Once a second it appends scenario blocks at the far end, choosing their
/// kind by a cycle of phases, gives the blocks far enough ahead a layout from its table by phase and
/// difficulty, and after each crossing raises the level and the character's speed.
/// </summary>
public sealed partial class Spawner : Behaviour, IInspectable
{
    private static readonly SceneSingleton<Spawner> Single = new();
    private static readonly WaitForSeconds OneSecond = new(1f);

    /// <summary>The blocks of the menu's street: its first second lays this many.</summary>
    private const int MenuStreetBlocks = 8;

    public bool createObstacles;
    public GameObject[] twoLaneScenarioBlockPrefabs = [];
    public GameObject[] threeLaneScenarioBlockPrefabs = [];
    public GameObject[] threeLaneScenario2x1BlockPrefabs = [];
    public GameObject[] threeLaneScenario1x2BlockPrefabs = [];
    public GameObject[] crossingEntranceScenarioBlockPrefabs = [];
    public GameObject[] crossingExitScenarioBlockPrefabs = [];
    public SpawningPhase spawningPhase = SpawningPhase.ThreeLaneStraight;

    public int threeLaneBlockIndex;
    public int threeLane1x2BlockIndex;
    public int threeLane2x1BlockIndex;
    public int twoLaneBlockIndex;
    public int crossingEntranceBlockIndex;
    public int crossingExitBlockIndex;
    public List<int> threeLaneBlockSequence = new();
    public List<int> threeLane1x2BlockSequence = new();
    public List<int> threeLane2x1BlockSequence = new();
    public List<int> twoLaneBlockSequence = new();
    public List<int> crossingEntranceBlockSequence = new();
    public List<int> crossingExitBlockSequence = new();

    public int level = 1;
    public bool twoLane;
    public int distanceToSpawn = 200;
    public ObstacleBlock[] blocks = [];
    public bool isSpawning;
    public IStreetRunner? player;

    /// <summary>
    /// How far beyond the character the street may reach before a wake-up lays no more blocks. Without it
    /// every wake-up adds a block whatever the count, and a long run would pile up blocks far ahead.
    /// </summary>
    public float maxStreetAhead = DefaultMaxStreetAhead;

    public const float DefaultMaxStreetAhead = 1200f;

    private Coroutine? _routine;
    private readonly List<ScenarioBlock> _children = new();

    /// <summary>The scene's spawner, found by type on first use.</summary>
    public static Spawner? Instance => Single.Instance;

    protected override void Start()
    {
        RunnerStates.Find(ref player);
        Fill(threeLaneBlockSequence, threeLaneScenarioBlockPrefabs.Length);
        Fill(threeLane1x2BlockSequence, threeLaneScenario1x2BlockPrefabs.Length);
        Fill(threeLane2x1BlockSequence, threeLaneScenario2x1BlockPrefabs.Length);
        Fill(twoLaneBlockSequence, twoLaneScenarioBlockPrefabs.Length);
        Fill(crossingEntranceBlockSequence, crossingEntranceScenarioBlockPrefabs.Length);
        Fill(crossingExitBlockSequence, crossingExitScenarioBlockPrefabs.Length);
        foreach (var entry in blocks)
            foreach (var d in entry.blocks)
                Shuffle(d.blocks);
        StartGame();
    }

    private static void Fill(List<int> sequence, int count)
    {
        sequence.Clear();
        for (var i = 0; i < count; i++) sequence.Add(i);
        Shuffle(sequence);
    }

    /// <summary>Swaps each position, from the last down, with a position drawn from the whole list.</summary>
    public static void Shuffle<T>(IList<T> list) => RandomBlocks.Shuffle(list, GameHost.Current.GameRandom);

    /// <summary>Starts the once-a-second spawning routine unless it runs already.</summary>
    public void StartGame()
    {
        if (isSpawning) return;
        StopCoroutine(_routine);
        _routine = StartCoroutine(EverySecondUpdate());
    }

    private IEnumerator EverySecondUpdate()
    {
        isSpawning = true;
        while (true)
        {
            Step();
            yield return OneSecond;
        }
    }

    /// <summary>One wake-up of the spawning routine: lay blocks up to the limit, then hand out layouts.</summary>
    internal void Step()
    {
        var c = 0;
        // A wake-up that finds less street than the menu's is laying a fresh street (the first one after a
        // continue): it lays it in one piece in the current kind, so the level and the speed stay where they start.
        CollectBlocks();
        var fresh = _children.Count < MenuStreetBlocks;
        while (true)
        {
            var state = RunnerStates.Find(ref player)?.runnerState ?? RunnerStates.Idle;
            if (state == RunnerStates.Menu)
            {
                if (c >= MenuStreetBlocks - 1) return;
            }
            else if (state is RunnerStates.Tutorial or RunnerStates.ComingFromContinue or RunnerStates.Running or RunnerStates.Testing)
            {
                if (c > 10)
                {
                    if (state == RunnerStates.Running) GiveLayouts();
                    return;
                }
            }
            else return;

            CollectBlocks();
            c = _children.Count;
            var z = 0f;
            foreach (var b in _children)
                if (b.terminator is not null) z = Math.Max(z, b.terminator.position.Z);
            if (player is not null && z - player.transform.position.Z > maxStreetAhead)
            {
                if (state == RunnerStates.Running) GiveLayouts();
                return;
            }
            if (state == RunnerStates.Menu) SpawnForMenu(z);
            else
            {
                var m = state == RunnerStates.Running && !fresh;
                switch (spawningPhase)
                {
                    case SpawningPhase.ThreeLaneStraight: SpawnThreeLane(z, m); break;
                    case SpawningPhase.ThreeLaneStraight1x2: SpawnThree1x2Lane(z, m); break;
                    case SpawningPhase.ThreeLaneStraight2x1: SpawnThree2x1Lane(z, m); break;
                    case SpawningPhase.TwoLaneStraight: SpawnTwoLane(z, m); break;
                    case SpawningPhase.TwoLaneEmpty: SpawnEmptyTwoLane(z); break;
                    case SpawningPhase.CrossingEntrance: SpawnCrossingEntrance(z, m); break;
                    case SpawningPhase.CrossingExit: SpawnCrossingExit(z, m); break;
                }
            }
        }
    }

    private void GiveLayouts()
    {
        if (player is null) return;
        CollectBlocks();
        var pz = player.transform.position.Z;
        foreach (var b in _children)
        {
            if (b.terminator is null) continue;
            b.distance = b.terminator.position.Z - pz;
            if (b.distance > distanceToSpawn && createObstacles)
            {
                try
                {
                    b.CreateObstacleFromFiles(level);
                }
                catch (Exception e) when (e is BlockFileException or IOException or InvalidOperationException)
                {
                    // A broken file leaves its block bare; the street goes on.
                    Debug.LogWarning($"block layout for {b.phase} not built: {e.Message}");
                    b.obstacleCreated = true;
                }
            }
        }
    }

    // Children queued for destruction still count, as they do until the frame ends.
    private void CollectBlocks()
    {
        _children.Clear();
        var t = transform;
        for (var i = 0; i < t.childCount; i++)
            if (t.GetChild(i).GetComponent<ScenarioBlock>() is { } b) _children.Add(b);
    }

    /// <summary>The next file of the table for a phase and a difficulty (the last matching entry wins).</summary>
    public BlockAsset GetNextBlock(SpawningPhase phase, SpawningDifficulty difficulty)
    {
        var result = BlockAsset.Empty;
        foreach (var entry in blocks)
        {
            if (entry.phase != phase) continue;
            foreach (var d in entry.blocks)
                if (d.difficulty == difficulty) result = Next(d, phase);
        }
        return result;
    }

    private static BlockAsset Next(ObstacleBlockPhase d, SpawningPhase phase)
    {
        if (d.blocks.Count == 0)
        {
            Debug.Log($"no block files for {phase} {d.difficulty}");
            return BlockAsset.Empty;
        }
        var file = d.blocks[Math.Clamp(d.index, 0, d.blocks.Count - 1)];
        d.index++;
        if (d.index >= d.blocks.Count) d.index = 0;
        return file;
    }

    private ScenarioBlock Place(GameObject template, float z)
    {
        var go = Instantiate(template, new Vector3(0, 0, z), Quaternion.Identity, transform);
        return go.GetComponent<ScenarioBlock>() ?? throw new InvalidOperationException($"scenario block template {template.name} has no ScenarioBlock");
    }

    // The next template of a kind; true when its sequence wrapped round.
    private static GameObject Next(GameObject[] templates, List<int> sequence, ref int index, out bool wrapped)
    {
        if (templates.Length == 0) throw new InvalidOperationException("a kind of scenario block has no templates");
        if (sequence.Count != templates.Length) Fill(sequence, templates.Length);
        var t = templates[sequence[index]];
        index++;
        wrapped = index >= sequence.Count;
        if (wrapped) index = 0;
        return t;
    }

    internal void SpawnForMenu(float z)
    {
        if (threeLaneScenarioBlockPrefabs.Length == 0) throw new InvalidOperationException("no three-lane scenario blocks");
        Place(threeLaneScenarioBlockPrefabs[GameRandom.Range(0, threeLaneScenarioBlockPrefabs.Length)], z);
    }

    internal void SpawnThreeLane(float z, bool moveToNext) =>
        SpawnStraight(threeLaneScenarioBlockPrefabs, threeLaneBlockSequence, ref threeLaneBlockIndex, z, moveToNext);

    internal void SpawnThree1x2Lane(float z, bool moveToNext) =>
        SpawnStraight(threeLaneScenario1x2BlockPrefabs, threeLane1x2BlockSequence, ref threeLane1x2BlockIndex, z, moveToNext);

    internal void SpawnThree2x1Lane(float z, bool moveToNext) =>
        SpawnStraight(threeLaneScenario2x1BlockPrefabs, threeLane2x1BlockSequence, ref threeLane2x1BlockIndex, z, moveToNext);

    internal void SpawnTwoLane(float z, bool moveToNext) =>
        SpawnStraight(twoLaneScenarioBlockPrefabs, twoLaneBlockSequence, ref twoLaneBlockIndex, z, moveToNext);

    private void SpawnStraight(GameObject[] templates, List<int> sequence, ref int index, float z, bool moveToNext)
    {
        Place(Next(templates, sequence, ref index, out var wrapped), z);
        if (wrapped && moveToNext) spawningPhase = SpawningPhase.CrossingEntrance;
    }

    internal void SpawnEmptyTwoLane(float z)
    {
        if (twoLaneScenarioBlockPrefabs.Length == 0) throw new InvalidOperationException("no two-lane scenario blocks");
        if (twoLaneBlockSequence.Count != twoLaneScenarioBlockPrefabs.Length) Fill(twoLaneBlockSequence, twoLaneScenarioBlockPrefabs.Length);
        Place(twoLaneScenarioBlockPrefabs[twoLaneBlockSequence[twoLaneBlockIndex]], z).empty = true;
        spawningPhase = SpawningPhase.TwoLaneStraight;
    }

    internal void SpawnCrossingEntrance(float z, bool moveToNext)
    {
        Place(Next(crossingEntranceScenarioBlockPrefabs, crossingEntranceBlockSequence, ref crossingEntranceBlockIndex, out _), z);
        if (moveToNext) spawningPhase = SpawningPhase.CrossingExit;
    }

    internal void SpawnCrossingExit(float z, bool moveToNext)
    {
        Place(Next(crossingExitScenarioBlockPrefabs, crossingExitBlockSequence, ref crossingExitBlockIndex, out _), z);
        if (moveToNext) spawningPhase = twoLane ? SpawningPhase.TwoLaneStraight : PhaseAfterCrossing(GameRandom.Range(0, 100));
        // The crossing itself raises the level, whether or not the street moves on.
        twoLane = !twoLane;
        level++;
        if (SpeedForLevel(level) is { } s && RunnerStates.Find(ref player) is { } p) p.runningSpeed = s;
    }

    /// <summary>The three-lane kind after a crossing for a draw from 0 to 99.</summary>
    public static SpawningPhase PhaseAfterCrossing(int draw) => draw switch
    {
        <= 32 => SpawningPhase.ThreeLaneStraight,
        <= 65 => SpawningPhase.ThreeLaneStraight1x2,
        _ => SpawningPhase.ThreeLaneStraight2x1,
    };

    /// <summary>The character's speed a level sets, or null when the level keeps the speed it had.</summary>
    public static float? SpeedForLevel(int level) => level switch
    {
        4 => 4.0f,
        6 => 4.25f,
        8 => 4.5f,
        10 => 5.0f,
        _ => null,
    };

    public void Inspect(Utf8JsonWriter writer)
    {
        CollectBlocks();
        var withLayouts = 0;
        foreach (var b in _children) if (b.obstacleCreated) withLayouts++;
        writer.WriteNumber("level", level);
        writer.WriteString("spawningPhase", spawningPhase.ToString());
        writer.WriteNumber("scenarioBlocks", _children.Count);
        writer.WriteNumber("blocksWithLayouts", withLayouts);
        writer.WriteBoolean("createObstacles", createObstacles);
    }
}
