namespace Zimbrelo.Game;

/// <summary>Which mode the shared UI serves: picks the HUD root and filters the named transitions.</summary>
public enum UIMode
{
    General = 0,
    Menu = 1,
    Avatar = 2,
    FaceAvatar = 3,
    Running = 4,
}
