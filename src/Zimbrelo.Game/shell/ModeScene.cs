namespace Zimbrelo.Game;

/// <summary>Which mode a mode scene's boot serves; it decides the order of the shared scenes.</summary>
public enum ModeScene
{
    Runner,
    Avatar,
    Face,
    Editor,
}
