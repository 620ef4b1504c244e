using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>"MainMenu": where the game starts; its controller runs the boot.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    public static void Build(Scene s)
    {
        var blank = new GameObject("BlankBeforeLoading");
        blank.AddComponent<BlankCover>();

        var controller = new GameObject("Controller");
        var menu = controller.AddComponent<MenuController>();
        menu.blankBeforeLoading = blank;
    }
}
