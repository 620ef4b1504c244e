using Zimbrelo.Engine;
using Zimbrelo.Game.Content.Street;
using Zimbrelo.Game.Content.Vehicles;

namespace Zimbrelo.Game.Levels;

/// <summary>
/// Puts the runner's street into a scene: the templates of every scenario block, vehicle, obstacle and the
/// orange (kept under an inactive "StreetTemplates" object), and the "Spawner" object with its templates and
/// its table of shipped block files. Called by the runner scene and the block editor's scene while they are
/// built; the spawner starts laying blocks in its first frame.
/// </summary>
public static class StreetBuilder
{
    public const string SpawnerName = "Spawner";
    public const string TemplatesName = "StreetTemplates";

    /// <summary>Builds the street under <paramref name="parent"/> (the scene root when null) and returns its spawner.</summary>
    /// <param name="orange">The orange pickup to place; null uses the street's own orange model.</param>
    /// <param name="configureOrange">Runs on the street's own orange model (adds the pickup behaviour, for one).</param>
    /// <param name="startPhase">The kind of street laid first.</param>
    /// <param name="twoLane">Whether the street after the first crossing has two lanes.</param>
    public static Spawner Build(Transform? parent = null, GameObject? orange = null, Action<GameObject>? configureOrange = null,
        SpawningPhase startPhase = SpawningPhase.ThreeLaneStraight, bool twoLane = false)
    {
        var templates = new GameObject(TemplatesName);
        if (parent is not null) templates.transform.SetParent(parent, false);
        // Templates are copied, never run: the inactive root keeps them out of every update and lookup.
        templates.SetActive(false);
        var t = templates.transform;
        var m = new StreetMaterials();

        var genericGo = new GameObject("TrafficBlockGeneric");
        genericGo.transform.SetParent(t, false);
        var generic = genericGo.AddComponent<TrafficBlockGeneric>();
        var pools = new GameObject("Pools").transform;
        pools.SetParent(t, false);
        generic.car = VehicleModels.Cars(pools, m);
        generic.van = VehicleModels.Vans(pools, m);
        generic.bus = VehicleModels.Buses(pools, m);
        generic.cart = ObstacleModels.Carts(pools, m);
        generic.stones = ObstacleModels.Stones(pools, m);
        generic.seller = ObstacleModels.Sellers(pools, m);
        generic.cone = ObstacleModels.Cones(pools, m);
        generic.blockade = ObstacleModels.Blockades(pools, m);
        generic.warning = ObstacleModels.Warnings(pools, m);
        if (orange is null)
        {
            orange = OrangeModel.Build(pools, m);
            configureOrange?.Invoke(orange);
        }
        generic.orange = orange;

        var blocks = new GameObject("Blocks").transform;
        blocks.SetParent(t, false);
        var spawnerGo = new GameObject(SpawnerName);
        if (parent is not null) spawnerGo.transform.SetParent(parent, false);
        var spawner = spawnerGo.AddComponent<Spawner>();
        spawner.threeLaneScenarioBlockPrefabs = ScenarioBlockModels.ThreeLane(blocks, m, genericGo);
        spawner.twoLaneScenarioBlockPrefabs = ScenarioBlockModels.TwoLane(blocks, m, genericGo);
        spawner.threeLaneScenario2x1BlockPrefabs = ScenarioBlockModels.Split2x1(blocks, m, genericGo);
        spawner.threeLaneScenario1x2BlockPrefabs = ScenarioBlockModels.Split1x2(blocks, m, genericGo);
        spawner.crossingEntranceScenarioBlockPrefabs = ScenarioBlockModels.CrossingEntrance(blocks, m, genericGo);
        spawner.crossingExitScenarioBlockPrefabs = ScenarioBlockModels.CrossingExit(blocks, m, genericGo);
        LeadIn(parent, spawner.threeLaneScenarioBlockPrefabs);
        spawner.spawningPhase = startPhase;
        spawner.twoLane = twoLane;
        spawner.blocks = BlockLibrary.BuildTable();
        return spawner;
    }

    /// <summary>Length of street laid behind the start, where the menu's camera looks.</summary>
    public const int LeadInBlocks = 3;

    // The spawner lays the street from the origin on; the menu looks back past the character, so a few plain
    // blocks behind the start keep the city from ending at its back. They carry no layout and never move.
    private static void LeadIn(Transform? parent, GameObject[] threeLane)
    {
        var root = new GameObject("StreetBehind");
        if (parent is not null) root.transform.SetParent(parent, false);
        for (var i = 1; i <= LeadInBlocks; i++)
        {
            var copy = EngineObject.Instantiate(threeLane[(i - 1) % threeLane.Length], root.transform);
            copy.transform.localPosition = new System.Numerics.Vector3(0, 0, -StreetMeasures.BlockLength * i);
            EngineObject.DestroyImmediate(copy.GetComponent<ScenarioBlock>());
        }
    }
}
