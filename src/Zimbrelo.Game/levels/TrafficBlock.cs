namespace Zimbrelo.Game.Levels;

/// <summary>A block layout: the cells standing on one scenario block and the cross traffic at its end.</summary>
/// <remarks>Field names and order are those stored in block files; keep them as they are.</remarks>
public sealed class TrafficBlock
{
    public bool lane_1;
    public bool lane_2;
    public bool lane_3;
    public TrafficBlockObstacleType leftObstacleType;
    public int leftDistance;
    public TrafficBlockObstacleType rightObstacleType;
    public int rightDistance;

    /// <summary>The cells in build order; the editor writes 12. An entry may be null in files made by other tools.</summary>
    public TrafficBlockElement?[] elements = [];
}
