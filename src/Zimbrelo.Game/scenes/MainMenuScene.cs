using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>"MainMenu": where the game starts; its controller runs the boot behind a full-screen cover, and the menu itself is drawn by the UI scene.</summary>
public static class MainMenuScene
{
    public const string Name = "MainMenu";

    public static void Build(Scene s)
    {
        // Above every canvas of the UI scene, so nothing shows until the boot fades it away.
        var canvas = UiBuilder.CreateCanvas("BlankBeforeLoading", 2000);
        var cover = canvas.gameObject;
        cover.AddComponent<CanvasGroup>();
        cover.AddComponent<CanvasGroupEx>();
        // It only hides the start; it takes no presses, so once faded it never stands in the way of the menu.
        var fill = UiBuilder.CreateImage("Blank", cover.transform, MenuArt.Sky, new Color(0.3f, 0.26f, 0.38f));
        fill.rectTransform.Stretch();
        // The same bouncing orange as the cover shown between scenes, so the start and every load look alike.
        var loading = UiBuilder.CreateElement(CanvasGroupEx.LoadingSignName, cover.transform);
        loading.Stretch();
        UIScene.BouncingOrange(loading);

        var controller = new GameObject("Controller");
        var menu = controller.AddComponent<MenuController>();
        menu.blankBeforeLoading = cover;
    }
}
