using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>
/// "InterScene": shared and additive. It holds no controller of its own: the inter-scene object is made by
/// its accessor on first use and kept outside every scene, so loading this scene twice never makes a second one.
/// </summary>
public static class InterSceneScene
{
    public const string Name = "InterScene";

    public static void Build(Scene s)
    {
        _ = new GameObject("InterScene");
    }
}
