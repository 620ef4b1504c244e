namespace Zimbrelo.Game.Levels;

/// <summary>The block files of one difficulty in the spawner's table, handed out in a rotation.</summary>
public sealed class ObstacleBlockPhase
{
    public SpawningDifficulty difficulty;
    public List<BlockAsset> blocks = new();

    /// <summary>Position of the next file in the rotation.</summary>
    public int index;
}
