namespace Zimbrelo.Game;

/// <summary>How the next runner scene starts.</summary>
public enum GameMode
{
    NewGame = 0,
    Continue = 1,
}
