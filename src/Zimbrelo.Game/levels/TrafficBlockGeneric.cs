using System.Numerics;
using Zimbrelo.Engine;

namespace Zimbrelo.Game.Levels;

/// <summary>
/// Turns a block layout into the objects of one scenario block: parked and moving vehicles on their lines,
/// street obstacles, rows of oranges and the cross traffic at the block's end. Instantiated on the scenario
/// block when it gets its layout; each frame it starts the lines the character has come close enough to.
/// </summary>
public sealed class TrafficBlockGeneric : Behaviour
{
    public TrafficBlock? block;
    public GameObject[] car = [];
    public GameObject[] bus = [];
    public GameObject[] van = [];
    public GameObject[] cart = [];
    public GameObject[] stones = [];
    public GameObject[] seller = [];
    public GameObject[] cone = [];
    public GameObject[] blockade = [];
    public GameObject[] warning = [];
    public GameObject? orange;
    public Transform? terminator;
    public List<TrafficLine> lines = new();
    public float calculatedDistance;
    public IStreetRunner? control;

    protected override void Start() => RunnerStates.Find(ref control);

    protected override void Update()
    {
        if (RunnerStates.Find(ref control) is not { } c) return;
        calculatedDistance = transform.position.Z - c.transform.position.Z;
        for (var i = 0; i < lines.Count; i++)
        {
            var line = lines[i];
            if (line.distanceToPlay > calculatedDistance && !IsDestroyed(line)) line.Run();
        }
    }

    /// <summary>Builds <see cref="block"/>; a non-empty <paramref name="file"/> also saves the layout under that name.</summary>
    public void createObstacles(string file)
    {
        if (block is null) return;
        createAvenueTraffic();
        foreach (var e in block.elements)
        {
            if (e is null || !e.create) continue;
            Car? vehicle = null;
            if (IsVehicle(e.obstacleType)) vehicle = BuildVehicle(e);
            else if (e.obstacleType != TrafficBlockObstacleType.None)
            {
                var template = Pick(e.obstacleType);
                var o = Instantiate(template, transform);
                o.transform.localPosition = new Vector3(8 * e.column - 16, 0, 20 * (4 - e.line) + 15 + e.zOffset);
            }
            BuildOranges(e, vehicle);
        }
        if (!string.IsNullOrEmpty(file)) Save(file);
    }

    private Car BuildVehicle(TrafficBlockElement e)
    {
        var line = NewLine("TrafficLine");
        line.distanceToPlay = e.distanceToPlay;
        line.direction = e.direction;
        if (e.direction == TrafficBlockDirection.Backward) line.transform.localRotation = MathEx.Euler(new Vector3(0, 180, 0));

        var v = Instantiate(Pick(e.obstacleType), transform);
        v.transform.localPosition = Vector3.Zero;
        v.transform.SetParent(line.transform, true);
        var car = v.GetComponent<Car>() ?? throw new InvalidOperationException($"vehicle template {v.name} has no Car");
        line.transform.localPosition = new Vector3(8 * e.column - 16, 0, 20 * (4 - e.line) + car.size.Z + e.zOffset);
        if (e.direction == TrafficBlockDirection.Forward) v.transform.rotation = MathEx.Euler(new Vector3(0, 180, 0));
        car.direction = e.direction;
        car.speed = e.speed;
        line.car = car;

        var backward = e.direction == TrafficBlockDirection.Backward;
        switch (e.obstacleMovement)
        {
            case TrafficBlockObstacleMovement.Straight: line.AddStraightLine(100); break;
            case TrafficBlockObstacleMovement.ChangeLaneLeft: line.AddChangeLaneLeft(e.length); break;
            case TrafficBlockObstacleMovement.ChangeLaneRight: line.AddChangeLaneRight(e.length); break;
            // A backward line is turned round, so its turns are mirrored and always take the long way.
            case TrafficBlockObstacleMovement.TurnLeft:
                if (backward) line.AddTurnRight(200); else line.AddTurnLeft(e.length);
                break;
            case TrafficBlockObstacleMovement.TurnRight:
                if (backward) line.AddTurnLeft(200); else line.AddTurnRight(e.length);
                break;
        }
        return car;
    }

    /// <summary>Rows of a cell's orange pattern that are built; the file's last row never is.</summary>
    public const int BuiltOrangeRows = 3;

    private void BuildOranges(TrafficBlockElement e, Car? vehicle)
    {
        if (orange is null || e.oranges is null) return;
        var rows = Math.Min(BuiltOrangeRows, e.oranges.GetLength(0));
        var cols = Math.Min(TrafficBlockElement.OrangeColumns, e.oranges.GetLength(1));
        for (var r = 0; r < rows; r++)
            for (var c = 0; c < cols; c++)
            {
                if (!e.oranges[r, c]) continue;
                if (vehicle is not null)
                {
                    var o = Instantiate(orange, vehicle.transform);
                    o.transform.localPosition = new Vector3(3.5f * (c - 1), RoofHeight(e.obstacleType, r), 6 * (3 - r) - 12);
                }
                else
                {
                    var o = Instantiate(orange, transform);
                    o.transform.localPosition = new Vector3(
                        3.5f * (c - 1) + 7.5f * (e.column - 2), 2, 6 * (3 - r) + 20 * (3 - e.line) + 23 + e.zOffset);
                }
            }
    }

    // Row 1 sits a little higher, so the middle of a roof row reads as a hump.
    private static float RoofHeight(TrafficBlockObstacleType type, int row) => type switch
    {
        TrafficBlockObstacleType.Car => row == 1 ? 7.5f : 7f,
        TrafficBlockObstacleType.Van => row == 1 ? 10f : 9.5f,
        _ => row == 1 ? 12f : 11.5f,
    };

    /// <summary>The two vehicles crossing the end of the block, from the left and from the right.</summary>
    public void createAvenueTraffic()
    {
        if (block is null) return;
        var tz = terminator?.localPosition.Z ?? 0f;
        if (IsVehicle(block.leftObstacleType))
            Cross("LeftTrafficLine", block.leftObstacleType, block.leftDistance, -90, new Vector3(-50, 0, tz - 20), 90);
        if (IsVehicle(block.rightObstacleType))
            Cross("RightTrafficLine", block.rightObstacleType, block.rightDistance, 90, new Vector3(50, 0, tz - 10), -90);
    }

    private void Cross(string name, TrafficBlockObstacleType type, int distanceToPlay, float lineYaw, Vector3 at, float vehicleYaw)
    {
        var line = NewLine(name);
        line.distanceToPlay = distanceToPlay;
        line.transform.localRotation = MathEx.Euler(new Vector3(0, lineYaw, 0));
        line.transform.localPosition = at;
        var v = Instantiate(Pick(type), transform);
        v.transform.localPosition = Vector3.Zero;
        v.transform.SetParent(line.transform, true);
        v.transform.rotation = MathEx.Euler(new Vector3(0, vehicleYaw, 0));
        var car = v.GetComponent<Car>() ?? throw new InvalidOperationException($"vehicle template {v.name} has no Car");
        car.speed = 15;
        line.car = car;
        line.AddStraightLine(100);
    }

    private TrafficLine NewLine(string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(transform, false);
        go.transform.localPosition = Vector3.Zero;
        var line = go.AddComponent<TrafficLine>();
        lines.Add(line);
        return line;
    }

    /// <summary>Writes <see cref="block"/> to the block file of that name in the player's level folder.</summary>
    public void Save(string name)
    {
        if (block is null) return;
        var path = BlockLibrary.UserPath(name);
        Debug.Log(path);
        // Through a temporary file: a full disk or a failed write leaves the old file whole, never at 0 bytes.
        var bytes = BlockFile.Write(block);
        AtomicFile.WriteAllBytes(path, bytes);
        Debug.Log(path);
    }

    /// <summary>Cars, buses and vans: the types that get a traffic line.</summary>
    public static bool IsVehicle(TrafficBlockObstacleType t) =>
        t is TrafficBlockObstacleType.Car or TrafficBlockObstacleType.Bus or TrafficBlockObstacleType.Van;

    private GameObject Pick(TrafficBlockObstacleType type)
    {
        var pool = type switch
        {
            TrafficBlockObstacleType.Car => car,
            TrafficBlockObstacleType.Bus => bus,
            TrafficBlockObstacleType.Van => van,
            TrafficBlockObstacleType.Cart => cart,
            TrafficBlockObstacleType.Stones => stones,
            TrafficBlockObstacleType.Seller => seller,
            TrafficBlockObstacleType.Cone => cone,
            TrafficBlockObstacleType.Blockade => blockade,
            TrafficBlockObstacleType.Warning => warning,
            _ => [],
        };
        if (pool.Length == 0) throw new InvalidOperationException($"no template for {type}");
        return pool[GameRandom.Range(0, pool.Length)];
    }
}
