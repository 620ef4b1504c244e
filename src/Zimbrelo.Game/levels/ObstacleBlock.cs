namespace Zimbrelo.Game.Levels;

/// <summary>The spawner's table entry for one phase: its files by difficulty.</summary>
public sealed class ObstacleBlock
{
    public SpawningPhase phase;
    public ObstacleBlockPhase[] blocks = [];
}
