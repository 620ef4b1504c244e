using Zimbrelo.Engine;

namespace Zimbrelo.Game.Levels;

/// <summary>
/// The block editor's random layouts: a few vehicles on the side lanes, side obstacles and obstacles in the
/// middle lane, drawn from fixed lists of types and places. Shared by the editor and the library tool.
/// </summary>
public static class RandomBlocks
{
    private static readonly (int line, int column)[] SidePlaces = [(2, 1), (2, 3), (3, 1), (3, 3)];
    private static readonly (int line, int column)[] OuterPlaces = [(1, 1), (1, 3), (4, 1), (4, 3)];
    private static readonly (int line, int column)[] CentralPlaces = [(2, 2), (2, 2), (3, 2), (3, 2)];

    private static readonly TrafficBlockObstacleType[] Vehicles =
    [
        TrafficBlockObstacleType.Car, TrafficBlockObstacleType.Van, TrafficBlockObstacleType.Bus,
        TrafficBlockObstacleType.Car, TrafficBlockObstacleType.Van, TrafficBlockObstacleType.Bus,
    ];

    private static readonly TrafficBlockObstacleType[] SideObstacles =
    [
        TrafficBlockObstacleType.Cart, TrafficBlockObstacleType.Blockade, TrafficBlockObstacleType.Seller,
        TrafficBlockObstacleType.Stones, TrafficBlockObstacleType.Warning,
    ];

    private static readonly TrafficBlockObstacleType[] CentralObstacles =
        [TrafficBlockObstacleType.Warning, TrafficBlockObstacleType.Stones, TrafficBlockObstacleType.Cone];

    /// <summary>The preset's numbers: vehicles, whether they use the outer rows, side obstacles, the same for them, central obstacles, movement.</summary>
    public static (int cars, bool fullCarRange, int sideObstacles, bool fullObstacleRange, int centralObstacles, TrafficBlockObstacleMovement movement)
        Settings(RandomBlockPreset preset) => preset switch
    {
        RandomBlockPreset.SuperEasyThreeLane => (4, true, 1, true, 1, TrafficBlockObstacleMovement.Still),
        RandomBlockPreset.EasyThreeLane => (2, false, 2, true, 1, TrafficBlockObstacleMovement.Still),
        RandomBlockPreset.SuperEasyTwoLane => (1, true, 0, true, 0, TrafficBlockObstacleMovement.Straight),
        RandomBlockPreset.EasyTwoLane => (2, false, 0, true, 0, TrafficBlockObstacleMovement.Straight),
        RandomBlockPreset.NormalThreeLane => (3, true, 2, true, 2, TrafficBlockObstacleMovement.Still),
        _ => throw new ArgumentOutOfRangeException(nameof(preset)),
    };

    /// <summary>A fresh grid of 12 unused cells, lines 1 to 4 by columns 1 to 3 in reading order.</summary>
    public static TrafficBlock NewGrid()
    {
        var block = new TrafficBlock { elements = new TrafficBlockElement[12] };
        for (var i = 0; i < 12; i++)
            block.elements[i] = new TrafficBlockElement { line = i / 3 + 1, column = i % 3 + 1 };
        return block;
    }

    /// <summary>Makes the preset's layout on <paramref name="grid"/> (a new one when null), drawing from <paramref name="rng"/>.</summary>
    public static TrafficBlock Make(RandomBlockPreset preset, GameRng rng, TrafficBlock? grid = null)
    {
        var (cars, fullCars, side, fullSide, central, movement) = Settings(preset);
        return RandomBlock(cars, fullCars, side, fullSide, central, movement, rng, grid);
    }

    /// <summary>
    /// Clears the grid as the editor's clear button does (direction, length and speed stay), then places the
    /// requested vehicles and obstacles; a later element takes over a cell an earlier one had.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">More items are asked for than the lists hold.</exception>
    public static TrafficBlock RandomBlock(int cars, bool fullCarRange, int sideObstacles, bool fullObstacleRange,
        int centralObstacles, TrafficBlockObstacleMovement movement, GameRng rng, TrafficBlock? grid = null)
    {
        ArgumentNullException.ThrowIfNull(rng);
        grid ??= NewGrid();
        Clear(grid);
        var carPlaces = Places(fullCarRange);
        if (cars < 0 || cars > Math.Min(Vehicles.Length, carPlaces.Count)) throw new ArgumentOutOfRangeException(nameof(cars));
        var sidePlaces = Places(fullObstacleRange);
        if (sideObstacles < 0 || sideObstacles > Math.Min(SideObstacles.Length, sidePlaces.Count))
            throw new ArgumentOutOfRangeException(nameof(sideObstacles));
        if (centralObstacles < 0 || centralObstacles > CentralObstacles.Length) throw new ArgumentOutOfRangeException(nameof(centralObstacles));

        var picks = new List<(TrafficBlockObstacleType type, (int line, int column) place)>();
        var vehicleTypes = Vehicles.ToList();
        Shuffle(vehicleTypes, rng);
        Shuffle(carPlaces, rng);
        for (var i = 0; i < cars; i++) picks.Add((vehicleTypes[i], carPlaces[i]));

        var sideTypes = SideObstacles.ToList();
        Shuffle(sideTypes, rng);
        Shuffle(sidePlaces, rng);
        for (var i = 0; i < sideObstacles; i++) picks.Add((sideTypes[i], sidePlaces[i]));

        var centralTypes = CentralObstacles.ToList();
        var centralPlaces = CentralPlaces.ToList();
        Shuffle(centralTypes, rng);
        Shuffle(centralPlaces, rng);
        for (var j = 0; j < centralObstacles; j++) picks.Add((centralTypes[j], centralPlaces[j]));

        foreach (var (type, (line, column)) in picks)
        {
            var cell = CellAt(grid, line, column);
            if (cell is null) continue;
            cell.create = true;
            cell.obstacleType = type;
            if (TrafficBlockGeneric.IsVehicle(type))
            {
                cell.distanceToPlay = 100;
                cell.obstacleMovement = movement;
            }
        }
        return grid;
    }

    /// <summary>The editor's clear: every cell unused and plain, the cross traffic and lane toggles off.</summary>
    public static void Clear(TrafficBlock grid)
    {
        foreach (var e in grid.elements)
        {
            if (e is null) continue;
            e.create = false;
            e.obstacleType = TrafficBlockObstacleType.None;
            e.distanceToPlay = 0;
            e.obstacleMovement = TrafficBlockObstacleMovement.Still;
            e.zOffset = 0;
            e.oranges = new bool[TrafficBlockElement.OrangeRows, TrafficBlockElement.OrangeColumns];
        }
        grid.leftDistance = grid.rightDistance = 0;
        grid.leftObstacleType = grid.rightObstacleType = TrafficBlockObstacleType.None;
        grid.lane_1 = grid.lane_2 = grid.lane_3 = false;
    }

    public static TrafficBlockElement? CellAt(TrafficBlock grid, int line, int column)
    {
        foreach (var e in grid.elements)
            if (e is not null && e.line == line && e.column == column) return e;
        return null;
    }

    private static List<(int line, int column)> Places(bool full)
    {
        var list = SidePlaces.ToList();
        if (full) list.AddRange(OuterPlaces);
        return list;
    }

    /// <summary>The game's shuffle: each position from the last down swaps with one drawn from the whole list.</summary>
    public static void Shuffle<T>(IList<T> list, GameRng rng)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var j = rng.Range(0, list.Count);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
