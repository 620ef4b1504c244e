using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>"Avatar": avatar mode without AR, the avatar at the world origin; loads "Database", "UI", then "InterScene".</summary>
public static class AvatarScene
{
    public const string Name = "Avatar";

    public static void Build(Scene s)
    {
        var blank = new GameObject("BlankBeforeLoading");
        blank.AddComponent<BlankCover>();

        var controller = new GameObject("Controller");
        var boot = controller.AddComponent<ModeSceneBoot>();
        boot.kind = ModeScene.Avatar;
        boot.blankBeforeLoading = blank;
    }
}
