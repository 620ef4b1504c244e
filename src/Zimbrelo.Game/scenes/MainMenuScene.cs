using Zimbrelo.Engine;

namespace Zimbrelo.Game.Scenes;

/// <summary>The main menu scene.</summary>
public static class MainMenuScene
{
    public static void Build(Scene scene)
    {
        _ = new GameObject("MainMenu");
    }
}
