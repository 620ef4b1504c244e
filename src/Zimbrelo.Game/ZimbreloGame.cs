using Zimbrelo.Engine;
using Zimbrelo.Game.Scenes;

namespace Zimbrelo.Game;

/// <summary>Installs the game into a host: registers its scenes and resources.</summary>
public static class ZimbreloGame
{
    public static void Install(GameHost host)
    {
        host.Scenes.Register("MainMenu", MainMenuScene.Build);
    }
}
