using Zimbrelo.Engine;
using Zimbrelo.Engine.AR;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Game.Content.Characters;

namespace Zimbrelo.Game;

/// <summary>
/// "FaceAR": the face filter. A selfie camera looking at the player (its picture drawn behind everything), a soft
/// front light, the face tracker that puts Vumbo's head on the player's face, and the controller that loads
/// "Database", "UI", then "InterScene" and switches the tracker on.
/// </summary>
public static class FaceARScene
{
    public const string Name = "FaceAR";

    public static void Build(Scene s)
    {
        var blank = new GameObject("BlankBeforeLoading");
        blank.AddComponent<BlankCover>();

        RenderSettings.ambientLight = new Color(0.55f, 0.52f, 0.5f);
        RenderSettings.fog = false;

        var cameraObject = new GameObject("Main Camera") { tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 50f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 100f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.08f, 0.07f, 0.12f);

        // A key light from above the screen, a little to the right, as a room lamp would light a face.
        var lamp = new GameObject("Directional Light");
        var light = lamp.AddComponent<Light>();
        light.intensity = 1.05f;
        light.color = new Color(1f, 0.96f, 0.9f);
        lamp.transform.rotation = MathEx.Euler(35f, -20f, 0f);
        RenderSettings.sun = light;

        // Made switched off: the camera opens when the controller has the UI up.
        var tracker = new GameObject("FaceTracker");
        tracker.SetActive(false);
        var manager = tracker.AddComponent<ARFaceManager>();
        manager.camera = camera;
        manager.faceWidth = TrovelimFaceModel.FaceWidth;
        manager.facePrefab = TrovelimFaceModel.Build;

        var controller = new GameObject("Controller");
        var face = controller.AddComponent<FaceController>();
        face.blankBeforeLoading = blank;
        face.faceManager = manager;
    }
}
