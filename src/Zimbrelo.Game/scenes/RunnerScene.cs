/*
 * Builds the runner's world in one pass: a loading cover, sky, fog and light, two post-processing
 * looks, the controller with its character and camera marks, and finally the camera, ground and
 * street. RunningControl is the hub: the cover, looks, effects, marks and camera follow are all
 * assigned to its fields here. The marks and the character are children of the controller and move
 * with it, while the camera is a separate object that follows. ConfigureOrange is handed to the
 * street builder as a callback that turns an orange into a pickup.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.Rendering.PostProcessing;
using Zimbrelo.Engine.UI;
using Zimbrelo.Game.Content.Characters;
using Zimbrelo.Game.Content.Runner;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game;

/// <summary>
/// "Runner": the endless runner. The controller carries the character, its camera placements and effects, and
/// brings in "Database" and "UI" itself; the camera follows with the street bending away ahead.
/// </summary>
public static class RunnerScene
{
    public const string Name = "Runner";

    /// <summary>Where the camera sits during play, behind and above the runner, as the follow puts it.</summary>
    public static readonly Vector3 GameCameraOffset = new(0f, 15f, -30f);

    /// <summary>
    /// RunnerEditorScene also calls this and then finds "Controller" among the root objects, so
    /// that name and its place at the root have to stay.
    /// </summary>
    public static void Build(Scene s)
    {
        // Above every canvas of the UI scene: the street appears only once the shared scenes are in.
        var cover = UiBuilder.CreateCanvas("BlankBeforeLoading", 2000);
        var blank = cover.gameObject;
        blank.AddComponent<CanvasGroup>();
        blank.AddComponent<CanvasGroupEx>();
        // The same picture as the cover shown between scenes, so coming in from the menu is one veil lifting.
        UiBuilder.CreateImage("Blank", blank.transform, MenuArt.Sky, new Color(0.55f, 0.5f, 0.6f)).rectTransform.Stretch();
        var loading = UiBuilder.CreateElement(CanvasGroupEx.LoadingSignName, blank.transform);
        loading.Stretch();
        UIScene.BouncingOrange(loading);
        // The text is translated once, while the scene is built. It is a child of the loading
        // sign, so it shows and hides together with it.
        UiBuilder.CreateText("BlankLoadingLabel", loading, Translation.TranslateString("Carregando..."), 64, new Color(1f, 0.96f, 0.88f), TextAnchor.MiddleCenter, bold: true)
            .rectTransform.Place(new Vector2(0, -100), new Vector2(900, 100));

        RenderSettings.skybox = new Material("Skybox/Gradient") { name = "RunnerSky" };
        RenderSettings.skybox.SetColor("_TopColor", new Color(0.3f, 0.55f, 0.95f));
        RenderSettings.skybox.SetColor("_HorizonColor", new Color(0.98f, 0.85f, 0.7f));
        RenderSettings.skybox.SetColor("_GroundColor", new Color(0.45f, 0.5f, 0.45f));
        RenderSettings.ambientLight = new Color(0.5f, 0.52f, 0.6f);
        RenderSettings.fog = true;
        RenderSettings.fogColor = new Color(0.9f, 0.84f, 0.78f);
        // Fog is complete at 420, well short of the camera's far plane at 600, so the street has
        // faded out before it would be cut off. Raising the fog distance past 600 would show that
        // edge.
        RenderSettings.fogStartDistance = 160f;
        RenderSettings.fogEndDistance = 420f;

        var sun = new GameObject("Directional Light");
        var light = sun.AddComponent<Light>();
        light.intensity = 1.1f;
        sun.transform.rotation = MathEx.Euler(50f, -30f, 0f);
        RenderSettings.sun = light;

        new GameObject("CurvedWorld").AddComponent<CurvedWorld>();

        var volume = new GameObject("PostProcessing").AddComponent<PostProcessVolume>();
        var menuLook = new PostProcessProfile { name = "RunnerMenu" };
        menuLook.vignette.enabled = true;
        menuLook.vignette.intensity = 0.35f;
        menuLook.colorGrading.enabled = true;
        menuLook.colorGrading.saturation = 10f;
        var playLook = new PostProcessProfile { name = "RunnerGameplay" };
        playLook.colorGrading.enabled = true;
        playLook.colorGrading.saturation = 15f;
        playLook.colorGrading.contrast = 8f;
        // The menu look comes first because the scene opens on the menu; the control receives both
        // profiles and the volume below.
        volume.profile = menuLook;

        var controllerObject = new GameObject("Controller");
        var control = controllerObject.AddComponent<RunningControl>();
        controllerObject.AddComponent<SwipeDetector>();
        controllerObject.AddComponent<RunnerDesktopInput>();
        // The presence of the key is enough; its value is not looked at here.
        if (GameHost.Current.Options.Settings.ContainsKey(RunnerAutopilot.Setting)) controllerObject.AddComponent<RunnerAutopilot>();
        control.blankBeforeLoading = blank;
        control.postProcessingVolume = volume;
        control.menuProfile = menuLook;
        control.gameplayProfile = playLook;
        control.light = light;

        var character = TrovelimRunnerModel.Build(controllerObject.transform);
        control.character = character;
        control.animator = character.GetComponent<Zimbrelo.Engine.Animation.Animator>();

        var templates = new GameObject("Templates");
        // Switched off before anything is put under it, so the hit burst, the orange splash and
        // the orange icon parented here stay inactive in the scene and serve as sources for
        // copies.
        templates.SetActive(false);
        var body = character.AddComponent<RunningControlChild>();
        body.runningAudio = Resources.Load<Zimbrelo.Engine.Audio.AudioClip>("sounds/runner/Running");
        body.jumpAudio = Resources.Load<Zimbrelo.Engine.Audio.AudioClip>("sounds/runner/Jump");
        body.slideAudio = Resources.Load<Zimbrelo.Engine.Audio.AudioClip>("sounds/runner/Slide");
        body.bumpEffect = RunnerEffects.BumpSparks(character.transform);
        body.hitEffect = RunnerEffects.HitBurst(templates.transform);

        control.touchedGroundEffect = RunnerEffects.TouchedGroundDust(controllerObject.transform);
        control.stepOnGroundEffect = RunnerEffects.StepDust(controllerObject.transform);
        control.ghostEffect = GhostEffect.Build(controllerObject.transform, new Vector3(5f, 1.5f, -12f));

        var heightReference = new GameObject("CharacterHeightReference");
        // Passing false keeps the local values as they are given, so the offset that follows is
        // measured from the controller and not from the world's origin.
        heightReference.transform.SetParent(controllerObject.transform, false);
        heightReference.transform.localPosition = new Vector3(0f, 0f, -0.7f);
        control.characterHeightCollisionReference = heightReference.transform;

        // The menu looks back at the runner's face, with the ghost behind it.
        var menuTarget = new GameObject("MenuTarget");
        menuTarget.transform.SetParent(controllerObject.transform, false);
        menuTarget.transform.localPosition = new Vector3(0f, 5f, 0f);
        menuTarget.transform.localRotation = MathEx.Euler(0f, 180f, 0f);
        control.menuTarget = menuTarget.transform;

        var menuPosition = new GameObject("MenuPosition");
        menuPosition.transform.SetParent(controllerObject.transform, false);
        menuPosition.transform.localPosition = new Vector3(0f, 11f, 13f);
        // LookAt needs a world position, so both marks must already be parented and placed. From
        // 11 up and 13 ahead, the mark looks back at the point 5 above the controller.
        menuPosition.transform.LookAt(menuTarget.transform.position);
        control.menuPosition = menuPosition.transform;

        var gamePosition = new GameObject("GamePosition");
        gamePosition.transform.SetParent(controllerObject.transform, false);
        gamePosition.transform.localPosition = GameCameraOffset;
        // From 15 up and 30 behind, aiming at the controller's origin tilts the view down by about
        // 27 degrees (15 / 30 is the tangent). Changing GameCameraOffset changes this angle too.
        gamePosition.transform.LookAt(controllerObject.transform.position);
        control.gamePosition = gamePosition.transform;

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 62f;
        camera.farClipPlane = 600f;
        // The camera starts exactly on the menu mark, so the first picture needs no travel. This
        // has to come after the mark has been placed and turned.
        cameraObject.transform.SetPositionAndRotation(menuPosition.transform.position, menuPosition.transform.rotation);
        var follow = cameraObject.AddComponent<RunnerSmoothFollow>();
        follow.rotationDamping = 3f;
        cameraObject.AddComponent<CurvedCamera>();
        control.smoothFolow = follow;

        RunnerGround.Build();
        // The callback passes the switched-off templates object along, so that object must exist
        // before the street is built.
        StreetBuilder.Build(null, null, orange => ConfigureOrange(orange, templates.transform));
    }

    /// <summary>The street's orange becomes a pickup: it bursts into juice and flies to the counter when run through.</summary>
    private static void ConfigureOrange(GameObject orange, Transform templates)
    {
        // The splash and the icon are created under the templates object, not under the orange, so
        // they do not show on the street by themselves.
        var item = orange.AddComponent<PickableItem>();
        item.onCollisionParticles = RunnerEffects.OrangeSplash(templates);
        item.imagePrefab = OrangeIcon.Build(templates);
        // The spin is aimed at the "Model" child, which leaves the orange's own transform
        // unturned. An orange without that child simply does not spin.
        if (orange.transform.Find("Model") is { } model) orange.AddComponent<Spin>().target = model;
    }
}
