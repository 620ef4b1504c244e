using Zimbrelo.Engine;

namespace Zimbrelo.Game.Levels;

/// <summary>
/// One street segment laid by the spawner. It carries no obstacles of its own: a layout is built on it once,
/// from a block file, and it removes itself (with its layout) once it is far enough behind the character.
/// </summary>
public sealed class ScenarioBlock : Behaviour
{
    public SpawningPhase phase;
    public Transform? terminator;
    public GameObject? genericBlockPrefab;
    public bool obstacleCreated;
    public float distance;
    public string fileName = "";
    public bool empty;
    public IStreetRunner? player;

    /// <summary>The layout built on this block, once it has one.</summary>
    public TrafficBlockGeneric? generic { get; private set; }

    protected override void Start() => RunnerStates.Find(ref player);

    protected override void Update()
    {
        if (terminator is null || RunnerStates.Find(ref player) is not { } p) return;
        var behind = terminator.position.Z - p.transform.position.Z;
        var limit = p.runnerState is RunnerStates.Idle or RunnerStates.Menu ? -400f : -100f;
        if (behind < limit) Destroy(gameObject);
    }

    /// <summary>Gives the block its layout from the spawner's table for the run's level (nothing for an empty block).</summary>
    public void CreateObstacleFromFiles(int level)
    {
        if (empty) return;
        var difficulty = level switch
        {
            1 => SpawningDifficulty.SuperEasy,
            2 => SpawningDifficulty.Easy,
            3 => SpawningDifficulty.Normal,
            _ => SpawningDifficulty.Hard,
        };
        // The file is drawn even when the block already has its layout: the rotation moves on either way.
        var file = Spawner.Instance is { } s ? s.GetNextBlock(phase, difficulty) : BlockAsset.Empty;
        CreateObstacle(file);
    }

    /// <summary>Reads a layout from a shipped block file and builds it, unless the block already has one.</summary>
    /// <exception cref="BlockFileException">The bytes are not a block file.</exception>
    public void CreateObstacle(BlockAsset asset)
    {
        if (obstacleCreated) return;
        using var stream = new MemoryStream(asset.bytes, writable: false);
        var block = BlockFile.Read(stream);
        CreateObstacle(block, "");
        obstacleCreated = true;
    }

    /// <summary>Builds a layout on this block once; a non-empty <paramref name="fileToSave"/> also saves it.</summary>
    public void CreateObstacle(TrafficBlock block, string fileToSave)
    {
        if (obstacleCreated || genericBlockPrefab is null) return;
        var go = Instantiate(genericBlockPrefab, transform);
        go.transform.localPosition = System.Numerics.Vector3.Zero;
        var g = go.GetComponent<TrafficBlockGeneric>() ?? throw new InvalidOperationException("the generic block template has no TrafficBlockGeneric");
        g.block = block;
        g.terminator = terminator;
        generic = g;
        g.createObstacles(fileToSave);
        obstacleCreated = true;
    }

    /// <summary>Reads a layout from one of the "SuperEasy_NN" files of the phase's folder and builds it.</summary>
    /// <exception cref="FileNotFoundException">The file drawn is not there.</exception>
    /// <exception cref="BlockFileException">The file is not a block file.</exception>
    public void RandomLoad(SpawningPhase phase)
    {
        var relative = RandomFileName(phase, GameRandom.Range(1, 30));
        fileName = Path.Combine(Application.persistentDataPath, "Resources", "RunningLevels").Replace('\\', '/') + "/" + relative;
        var bytes = BlockLibrary.ReadBytes(relative);
        using var stream = new MemoryStream(bytes, writable: false);
        var block = BlockFile.Read(stream);
        CreateObstacle(block, "");
    }

    /// <summary>The random file's path below the level folder; the phases without a folder give "/SuperEasy_NN.txt".</summary>
    public static string RandomFileName(SpawningPhase phase, int number) => $"{RandomFolder(phase)}/SuperEasy_{number:00}.txt";

    public static string RandomFolder(SpawningPhase phase) => phase switch
    {
        SpawningPhase.ThreeLaneStraight or SpawningPhase.CrossingEntrance or SpawningPhase.CrossingExit => "ThreeLane",
        SpawningPhase.TwoLaneStraight => "TwoLane",
        _ => "",
    };
}
