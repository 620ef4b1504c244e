using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>"Runner": the endless runner; loads "Database" and "UI" only (the inter-scene object makes itself).</summary>
public static class RunnerScene
{
    public const string Name = "Runner";

    public static void Build(Scene s)
    {
        var blank = new GameObject("BlankBeforeLoading");
        blank.AddComponent<BlankCover>();

        var controller = new GameObject("Controller");
        var boot = controller.AddComponent<ModeSceneBoot>();
        boot.kind = ModeScene.Runner;
        boot.blankBeforeLoading = blank;
    }
}
