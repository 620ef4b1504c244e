using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>"UI": shared and additive; the UI root every mode talks to.</summary>
public static class UIScene
{
    public const string Name = "UI";

    public static void Build(Scene s)
    {
        var root = new GameObject("UI");
        root.AddComponent<UiStandIn>();
        FirebaseController.Create(root.transform);
    }
}
