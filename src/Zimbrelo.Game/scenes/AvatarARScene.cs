using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.AR;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Game.Content.Avatar;

namespace Zimbrelo.Game;

/// <summary>
/// "AvatarAR": avatar mode on a detected floor. The device's camera looks into a room (on the desktop, a
/// simulated living room the player walks through with W/A/S/D and looks around with the right button); after
/// the loading bar the floor is searched, and a touch on it places Vumbo. Loads "Database", "UI", then "InterScene".
/// </summary>
public static class AvatarARScene
{
    public const string Name = "AvatarAR";

    /// <summary>Where the device starts: standing near the door, looking into the room and a little down.</summary>
    public static readonly Vector3 DeviceStart = new(0.3f, 1.45f, 2.2f);
    public static readonly Vector3 DeviceLook = new(0.1f, 0.2f, -0.6f);

    public static void Build(Scene s)
    {
        var blank = AvatarScene.Cover();

        var origin = new GameObject("AR Session Origin");
        var session = origin.AddComponent<ARSessionOrigin>();
        var planes = origin.AddComponent<ARPlaneManager>();
        ARRoom.Build(planes);
        VumboDoll.OnSofa();

        var cameraObject = new GameObject("AR Camera") { tag = "MainCamera" };
        cameraObject.transform.SetParent(origin.transform, false);
        var camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 62f;
        // PERF: the set surrounds the camera, so no sky shows; a plain clear saves the sky's full-screen pass.
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.93f, 0.88f, 0.8f);
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = 40f;
        cameraObject.transform.position = DeviceStart;
        cameraObject.transform.LookAt(DeviceLook);
        var motion = cameraObject.AddComponent<SimulatedDeviceMotion>();
        motion.bounds = Bounds.FromMinMax(new Vector3(-ARRoom.Width / 2 + 0.3f, 0.4f, -ARRoom.Depth / 2 + 0.3f),
            new Vector3(ARRoom.Width / 2 - 0.3f, 2.2f, ARRoom.Depth / 2 - 0.3f));
        session.camera = camera;

        var controllerObject = new GameObject("Controller");
        var parts = AvatarScene.Controller(controllerObject, blank, ar: true);
        parts.Controller.sessionOrigin = session;
        controllerObject.AddComponent<ARRaycastManager>();
        controllerObject.AddComponent<PlaceOnPlane>();

        var hands = HandsModel.Build(null!, parts.OrangeTemplate);
        hands.gameObject.AddComponent<HandPosition>().adjustToCamera = true;
        // Held out in front of the phone, where a slap reaches a Vumbo standing a step away.
        hands.transform.Find(HandsModel.RigPath)!.localPosition = new Vector3(-0.02f, -0.55f, 0.5f);
        parts.Controller.hands = hands;
    }
}
