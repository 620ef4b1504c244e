/*
 * Checks the templates that Street.Templates builds: vehicles, obstacles, street blocks and their
 * colours. Each one is held to what the game code reads from it, such as child order, collider
 * tags, sizes, and heights that can be jumped or slid under. Expected lengths and depths are
 * written here by hand, while height limits and tags come from StreetMeasures. The last two tests
 * step frames, to see copies take their own colours and a scenery car drive in time with the
 * character.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Game.Levels;
using T = Zimbrelo.Game.Levels.TrafficBlockObstacleType;

namespace Zimbrelo.Game.Tests.Levels;

/// <summary>The street's templates hold what the rules read from them, and look it.</summary>
public sealed class StreetContentTests
{
    public static TheoryData<T> VehicleTypes => new() { T.Car, T.Van, T.Bus };

    /// <summary>
    /// Finds the templates of a type in the generic block; a type without a pool of its own gives
    /// an empty array.
    /// </summary>
    private static GameObject[] Pool(TrafficBlockGeneric g, T type) => type switch
    {
        T.Car => g.car, T.Van => g.van, T.Bus => g.bus, T.Cart => g.cart, T.Stones => g.stones, T.Seller => g.seller,
        T.Cone => g.cone, T.Blockade => g.blockade, T.Warning => g.warning, _ => [],
    };

    // Written out, not read from the game's tables: a wrong table must not pass its own test. A player meets
    // these as the room to change lanes beside a bus and the length of a jump over stones.
    private static readonly Dictionary<T, float> VehicleLengths = new() { [T.Car] = 10f, [T.Van] = 12f, [T.Bus] = 20f };
    private static readonly Dictionary<T, float> ObstacleDepths = new()
    {
        [T.Cart] = 6f, [T.Seller] = 5f, [T.Stones] = 3.5f, [T.Blockade] = 1.2f, [T.Warning] = 1.6f, [T.Cone] = 2f,
    };

    [Theory]
    [MemberData(nameof(VehicleTypes))]
    public void Every_vehicle_template_has_what_its_line_and_the_crash_rules_need(T type)
    {
        using var f = new StreetFixture();
        var (_, genericGo) = Street.Templates();
        var pool = Pool(genericGo.GetComponent<TrafficBlockGeneric>()!, type);
        // At least two variants, so that a type does not look the same each time it appears.
        Assert.True(pool.Length >= 2);
        foreach (var v in pool)
        {
            var car = v.GetComponent<Car>()!;
            Assert.False(car.canMove);
            Assert.NotEmpty(car.colorOptions);
            Assert.Equal(VehicleLengths[type], car.size.Z);
            // The body has to be the vehicle's first child, as other parts of this suite and the
            // crash lookup below depend on the shape of this tree.
            Assert.Same(car.body, v.transform.GetChild(0).gameObject);
            Assert.Contains(car.body!.GetComponent<MeshRenderer>()!.sharedMaterials, m => m!.name == "Livery");
            Assert.Equal("Vehicle", car.boxCollider!.tag);
            // A crash finds the vehicle two levels above the collider it touched.
            Assert.Same(car, car.boxCollider.transform.parent!.parent!.GetComponentInChildren<Car>(includeInactive: true));
            Assert.True(v.GetComponent<Rigidbody>()!.isKinematic);
            // All signal lights begin switched off.
            Assert.All(car.blinkingObjects.Concat(car.blinkingLeftObjects).Concat(car.blinkingRightObjects), o => Assert.False(o.activeSelf));
            // Templates face along Z, so left is negative X and right is positive X.
            Assert.All(car.blinkingLeftObjects, o => Assert.True(o.GetComponent<MeshRenderer>()!.bounds.center.X < 0));
            Assert.All(car.blinkingRightObjects, o => Assert.True(o.GetComponent<MeshRenderer>()!.bounds.center.X > 0));
            Assert.NotNull(car.hornAudioSource);
            Assert.NotNull(car.animator!.runtimeAnimatorController);
            // Validate returns a list of problems, so an empty result means the controller is
            // consistent.
            Assert.Empty(car.animator.runtimeAnimatorController!.Validate());
        }
    }

    [Theory]
    [InlineData(T.Cone)]
    [InlineData(T.Stones)]
    [InlineData(T.Warning)]
    [InlineData(T.Blockade)]
    [InlineData(T.Cart)]
    [InlineData(T.Seller)]
    public void Every_obstacle_is_as_high_as_the_way_it_is_passed(T type)
    {
        using var f = new StreetFixture();
        var (_, genericGo) = Street.Templates();
        foreach (var o in Pool(genericGo.GetComponent<TrafficBlockGeneric>()!, type))
        {
            var boxes = o.GetComponentsInChildren<BoxCollider>(includeInactive: true);
            Assert.NotEmpty(boxes);
            Assert.All(boxes, b => Assert.Equal(StreetMeasures.TagOf(type), b.tag));
            var depth = boxes.Max(b => b.size.Z);
            // The deepest collider along Z sets the obstacle's depth, compared to three decimals
            // because the sizes are floats.
            Assert.Equal(ObstacleDepths[type], depth, 3);
            // What stands in the middle of the lane, where the character runs.
            var inLane = boxes.Where(b => MathF.Abs(b.center.X) - b.size.X / 2 < 1f).ToArray();
            Assert.NotEmpty(inLane);
            switch (StreetMeasures.KindOf(type))
            {
                // Centre plus half the height is the top of a box. All boxes in the lane must be
                // low enough, since one tall box would stop the jump.
                case ObstacleKind.Jump:
                    Assert.All(inLane, b => Assert.True(b.center.Y + b.size.Y / 2 <= StreetMeasures.JumpableHeight, $"{o.name} is too high to jump"));
                    break;
                // Here the underside matters: centre minus half the height must leave room for the
                // slide.
                case ObstacleKind.Slide:
                    Assert.All(inLane, b => Assert.True(b.center.Y - b.size.Y / 2 >= StreetMeasures.SlideClearance, $"{o.name} is too low to slide under"));
                    break;
                // An obstacle that can be neither jumped nor slid under needs just one box above
                // 4.5 to block the lane; lower boxes may stand beside it.
                default:
                    Assert.Contains(inLane, b => b.center.Y + b.size.Y / 2 > 4.5f);
                    break;
            }
        }
    }

    [Fact]
    public void Each_block_is_drawn_with_a_handful_of_meshes_and_ends_100_units_on()
    {
        using var f = new StreetFixture();
        var (spawner, _) = Street.Templates();
        var kinds = new[]
        {
            spawner.threeLaneScenarioBlockPrefabs, spawner.twoLaneScenarioBlockPrefabs, spawner.threeLaneScenario2x1BlockPrefabs,
            spawner.threeLaneScenario1x2BlockPrefabs, spawner.crossingEntranceScenarioBlockPrefabs, spawner.crossingExitScenarioBlockPrefabs,
        };
        Assert.All(kinds, k => Assert.NotEmpty(k));
        foreach (var t in kinds.SelectMany(k => k))
        {
            var b = t.GetComponent<ScenarioBlock>()!;
            // The next block is laid at the terminator, so an offset here would open a gap or an
            // overlap in the street.
            Assert.Equal(new Vector3(0, 0, StreetMeasures.BlockLength), b.terminator!.localPosition);
            Assert.NotNull(b.genericBlockPrefab!.GetComponent<TrafficBlockGeneric>());
            // Inactive renderers are counted too, so the limit also covers parts that are switched
            // on later.
            Assert.InRange(t.GetComponentsInChildren<MeshRenderer>(includeInactive: true).Length, 2, 6);
        }
    }

    [Fact]
    public void Copies_of_a_block_and_of_a_vehicle_get_their_own_colours()
    {
        using var f = new StreetFixture();
        var (spawner, genericGo) = Street.Templates();
        var blocks = Enumerable.Range(0, 6).Select(i => Street.Block(spawner, i * 100)).ToArray();
        var template = genericGo.GetComponent<TrafficBlockGeneric>()!;
        var cars = Enumerable.Range(0, 6).Select(_ => EngineObject.Instantiate(template.car[0]).GetComponent<Car>()!).ToArray();
        // Copies take their colours once frames run, so the materials are read after this step.
        f.Frames(1);
        var facades = blocks.Select(b => b.transform.Find("Facades0")!.GetComponent<MeshRenderer>()!.sharedMaterial!).ToArray();
        Assert.All(facades, m => Assert.Equal("Facade (Instance)", m.name));
        Assert.Equal(6, facades.Distinct().Count());
        // Colours are drawn, so two copies may match by chance; the test asks for more than one
        // colour among six, not for six.
        Assert.True(facades.Select(m => m.color).Distinct().Count() > 1, "every copy drew the same facade colour");
        // The livery has to be the first material of the body, as index 0 is read here.
        var liveries = cars.Select(c => c.body!.GetComponent<MeshRenderer>()!.sharedMaterials[0]!).ToArray();
        Assert.All(liveries, m => Assert.Equal("Livery (Instance)", m.name));
        // All six cars come from one template, so the options of the first serve for the rest.
        Assert.All(liveries, m => Assert.Contains(m.color, cars[0].colorOptions));
        Assert.True(liveries.Select(m => m.color).Distinct().Count() > 1, "every car drew the same colour");
        // Colours live in the materials, so every copy draws the one mesh of its template (uploaded to the GPU once).
        Mesh? Shape(GameObject go, string child) => go.transform.Find(child)!.GetComponent<MeshFilter>()!.sharedMesh;
        Assert.All(blocks, b => Assert.Same(Shape(spawner.threeLaneScenarioBlockPrefabs[0], "Street"), Shape(b.gameObject, "Street")));
        Assert.All(blocks, b => Assert.Same(Shape(spawner.threeLaneScenarioBlockPrefabs[0], "Facades0"), Shape(b.gameObject, "Facades0")));
        Assert.All(cars, c => Assert.Same(template.car[0].GetComponent<Car>()!.body!.GetComponent<MeshFilter>()!.sharedMesh, c.body!.GetComponent<MeshFilter>()!.sharedMesh));
        // The templates keep their shared materials.
        Assert.Equal("Facade", spawner.threeLaneScenarioBlockPrefabs[0].transform.Find("Facades0")!.GetComponent<MeshRenderer>()!.sharedMaterial!.name);
    }

    [Fact]
    public void A_scenery_car_reaches_its_target_as_the_character_does()
    {
        using var f = new StreetFixture(state: 4);
        f.Runner.runningSpeed = 3;
        var car = new GameObject("SceneryCar").transform;
        car.position = new Vector3(-30, 0, 190);
        var target = new GameObject("Target").transform;
        target.position = new Vector3(-8, 0, 200);
        var mover = new GameObject("Mover").AddComponent<CarMovement>();
        mover.car = car;
        mover.target = target;
        f.Frames(2);
        // The character is still too far away, so the car must not have moved yet.
        Assert.Equal(new Vector3(-30, 0, 190), car.position);
        // 30 × 4.9 is 147, so this waits until the character passes Z 53, for 600 frames at most.
        // StepUntil returning false fails the test.
        Assert.True(f.Host.StepUntil(() => f.Runner.transform.position.Z > 200 - 30 * 4.9f, 600));
        f.Frames(1);
        Assert.NotEqual(new Vector3(-30, 0, 190), car.position);
        Assert.True(f.Host.StepUntil(() => f.Runner.transform.position.Z >= 199.5f, 600));
        // The character may be up to half a unit short of 200 when the wait ends, so the car is
        // allowed to be slightly off its target.
        Assert.True(Vector3.Distance(car.position, target.position) < 1f, $"car at {car.position}");
    }
}
