using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>"FaceAR": the face filter; loads "Database", "UI", then "InterScene".</summary>
public static class FaceARScene
{
    public const string Name = "FaceAR";

    public static void Build(Scene s)
    {
        var blank = new GameObject("BlankBeforeLoading");
        blank.AddComponent<BlankCover>();

        var controller = new GameObject("Controller");
        var boot = controller.AddComponent<ModeSceneBoot>();
        boot.kind = ModeScene.Face;
        boot.blankBeforeLoading = blank;
    }
}
