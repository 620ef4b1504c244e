using Zimbrelo.Engine;

namespace Zimbrelo.Game.Levels;

/// <summary>
/// The sizes the street's models and the layout check agree on: how each obstacle is passed and how deep it
/// stands along the street, and the length of each vehicle's box collider.
/// </summary>
public static class StreetMeasures
{
    /// <summary>Length of a scenario block: its terminator stands this far ahead of its origin.</summary>
    public const float BlockLength = 100f;

    /// <summary>Highest top of an obstacle the character jumps over.</summary>
    public const float JumpableHeight = 2.4f;

    /// <summary>Lowest underside of a bar the character slides under.</summary>
    public const float SlideClearance = 3.2f;

    public static ObstacleKind KindOf(TrafficBlockObstacleType type) => type switch
    {
        TrafficBlockObstacleType.Cone or TrafficBlockObstacleType.Stones or TrafficBlockObstacleType.Warning => ObstacleKind.Jump,
        TrafficBlockObstacleType.Blockade => ObstacleKind.Slide,
        _ => ObstacleKind.Avoid,
    };

    /// <summary>The object tag of an obstacle: the ones that can be stood on are steppable, a side touch only bumps.</summary>
    public static string TagOf(TrafficBlockObstacleType type) => type switch
    {
        TrafficBlockObstacleType.Cart or TrafficBlockObstacleType.Stones => "SteppableObstacle",
        TrafficBlockObstacleType.Car or TrafficBlockObstacleType.Bus or TrafficBlockObstacleType.Van => "Vehicle",
        _ => "Obstacle",
    };

    /// <summary>Depth along the street of a static obstacle's footprint.</summary>
    public static float DepthOf(TrafficBlockObstacleType type) => type switch
    {
        TrafficBlockObstacleType.Cart => 6f,
        TrafficBlockObstacleType.Seller => 5f,
        TrafficBlockObstacleType.Stones => 3.5f,
        TrafficBlockObstacleType.Blockade => 1.2f,
        TrafficBlockObstacleType.Warning => 1.6f,
        TrafficBlockObstacleType.Cone => 2f,
        _ => 0f,
    };

    /// <summary>Length of a vehicle's box collider (its z size), which also sets its line offset.</summary>
    public static float VehicleLength(TrafficBlockObstacleType type) => type switch
    {
        TrafficBlockObstacleType.Car => 10f,
        TrafficBlockObstacleType.Van => 12f,
        TrafficBlockObstacleType.Bus => 20f,
        _ => 0f,
    };

    /// <summary>Colour of the orange pickups, shared by the model and the map of the library tool.</summary>
    public static readonly Color OrangeColor = new(1f, 0.55f, 0.05f);
}
