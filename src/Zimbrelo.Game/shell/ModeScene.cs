namespace Zimbrelo.Game;

/// <summary>Which mode a mode scene's boot serves; it decides the UI mode the boot sets.</summary>
public enum ModeScene
{
    Avatar,
}
