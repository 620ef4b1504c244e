namespace Zimbrelo.Game.Levels;

/// <summary>One cell of a block layout: an optional obstacle or vehicle plus a 4 × 3 orange pattern.</summary>
/// <remarks>Field names and order are those stored in block files; keep them as they are.</remarks>
public sealed class TrafficBlockElement
{
    public bool create;
    public TrafficBlockObstacleType obstacleType;
    public TrafficBlockObstacleMovement obstacleMovement;
    public int line;
    public int column;
    public float distanceToPlay;
    public TrafficBlockDirection direction;
    public bool[,] oranges;
    public int zOffset;
    public int length;
    public int speed;

    /// <summary>A new cell: unused, with an empty orange pattern.</summary>
    public TrafficBlockElement()
    {
        oranges = new bool[OrangeRows, OrangeColumns];
    }

    // The block file reader fills every field itself; this skips the pattern it would throw away.
    internal TrafficBlockElement(bool[,] oranges)
    {
        this.oranges = oranges;
    }

    /// <summary>Rows of the orange pattern; the last row is kept in files but never built.</summary>
    public const int OrangeRows = 4;

    /// <summary>Columns of the orange pattern, one per lane offset.</summary>
    public const int OrangeColumns = 3;
}
