namespace Zimbrelo.Game.Levels;

/// <summary>What stands in a layout cell or crosses the end of a block; 1 to 3 are vehicles, 4 to 9 static obstacles.</summary>
public enum TrafficBlockObstacleType
{
    None = 0,
    Car = 1,
    Bus = 2,
    Van = 3,
    Cart = 4,
    Stones = 5,
    Seller = 6,
    Cone = 7,
    Blockade = 8,
    Warning = 9,
}
