using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>"AvatarAR": avatar mode on a detected floor plane; loads "Database", "UI", then "InterScene".</summary>
public static class AvatarARScene
{
    public const string Name = "AvatarAR";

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
