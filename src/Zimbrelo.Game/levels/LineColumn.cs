namespace Zimbrelo.Game.Levels;

public sealed partial class Spawner
{
    /// <summary>A place on the editor's grid: line 1 (farthest) to 4, column 1 (left) to 3.</summary>
    public readonly record struct LineColumn(int line, int column);
}
