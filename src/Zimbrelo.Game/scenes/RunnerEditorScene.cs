using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>"RunnerEditor": the block editor; loads "Database" for its stored state.</summary>
public static class RunnerEditorScene
{
    public const string Name = "RunnerEditor";

    public static void Build(Scene s)
    {
        var blank = new GameObject("BlankBeforeLoading");
        blank.AddComponent<BlankCover>();

        var controller = new GameObject("Controller");
        var boot = controller.AddComponent<ModeSceneBoot>();
        boot.kind = ModeScene.Editor;
        boot.blankBeforeLoading = blank;
    }
}
