using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game.Levels;

/// <summary>One orange toggle of an editor cell and the place in the cell's orange pattern it stands for.</summary>
public struct ToggleMatrix
{
    public Toggle? toggle;

    /// <summary>Pattern row, 0 (farthest ahead) to 2.</summary>
    public int line;

    /// <summary>Pattern column, 0 (left) to 2.</summary>
    public int column;

    public ToggleMatrix(Toggle? toggle, int line, int column)
    {
        this.toggle = toggle;
        this.line = line;
        this.column = column;
    }
}
