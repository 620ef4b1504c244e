using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game.Content.Avatar;

namespace Zimbrelo.Game;

/// <summary>
/// "Avatar": avatar mode without AR. Vumbo is created on his stage at the world origin, facing the scene's
/// camera, with the player's hands waiting below the view; loads "Database", "UI", then "InterScene".
/// </summary>
public static class AvatarScene
{
    public const string Name = "Avatar";

    /// <summary>Where the plain scene's camera stands: a step in front of Vumbo, at eye height.</summary>
    public static readonly Vector3 CameraPosition = new(0f, 1.6f, 1.8f);
    public static readonly Vector3 CameraTarget = new(0f, 1.12f, 0f);

    public static void Build(Scene s)
    {
        var blank = Cover();
        AvatarStage.Build();
        VumboDoll.OnStage();

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 70f;
        // PERF: the set surrounds the camera, so no sky shows; a plain clear saves the sky's full-screen pass.
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.93f, 0.88f, 0.8f);
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = 60f;
        cameraObject.transform.position = CameraPosition;
        cameraObject.transform.LookAt(CameraTarget);

        var controllerObject = new GameObject("Controller");
        var controller = Controller(controllerObject, blank, ar: false);
        var hands = HandsModel.Build(cameraObject.transform, controller.OrangeTemplate);
        hands.transform.localPosition = HandsController.RestPosition;
        controller.Controller.hands = hands;
    }

    internal readonly record struct Parts(AvatarController Controller, GameObject OrangeTemplate);

    /// <summary>The scene's controller with its templates (character, orange, effects) kept under an inactive holder.</summary>
    internal static Parts Controller(GameObject controllerObject, GameObject blank, bool ar)
    {
        var controller = controllerObject.AddComponent<AvatarController>();
        controller.AR = ar;
        controller.blankBeforeLoading = blank;
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        var splash = AvatarEffects.Splash(templates.transform);
        var orange = AvatarEffects.ThrowableOrange(templates.transform, splash);
        controller.characterTemplate = TrovelimAvatarModel.Build(templates.transform, AvatarEffects.Bruises(),
            AvatarEffects.FaceHit(templates.transform), AvatarEffects.StomachHit(templates.transform));
        TrovelimCostumes.Dress(controller.characterTemplate);
        controller.characterTemplate.AddComponent<MicInput>();
        TrovelimSplatter.Add(controller.characterTemplate);
        return new Parts(controller, orange);
    }

    /// <summary>The full-screen cover above every canvas, faded out once the shared scenes are in.</summary>
    internal static GameObject Cover()
    {
        var cover = UiBuilder.CreateCanvas("BlankBeforeLoading", 2000);
        var blank = cover.gameObject;
        blank.AddComponent<CanvasGroup>();
        blank.AddComponent<CanvasGroupEx>();
        UiBuilder.CreateImage("Blank", blank.transform, null, new Color(0.16f, 0.14f, 0.22f)).rectTransform.Stretch();
        UiBuilder.CreateImage("Orange", blank.transform, UiPainter.Icon(UiIcon.Orange, 192, new Color(1f, 0.55f, 0.05f)), Color.white)
            .rectTransform.Place(Vector2.Zero, new Vector2(220, 220));
        return blank;
    }
}
