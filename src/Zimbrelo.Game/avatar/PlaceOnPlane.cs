using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.AR;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>Turns the player's first touch on a detected floor, once the floor is found, into the character's placement.</summary>
public sealed class PlaceOnPlane : Behaviour
{
    // One list for every instance, reused each frame.
    private static readonly List<ARRaycastHit> s_Hits = new();

    public AvatarController? controller;
    public ARRaycastManager? m_RaycastManager;
    public GameObject? spawnedObject;

    protected override void Awake()
    {
        controller = GameObject.Find("Controller")?.GetComponent<AvatarController>();
        m_RaycastManager = GetComponent<ARRaycastManager>();
    }

    protected override void Update()
    {
        if (Input.touchCount == 0 || m_RaycastManager is null || controller is null) return;
        // A press on the HUD is the HUD's: it never places anything behind it.
        if (EventSystem.current.IsPointerOverGameObject()) return;
        PlaceAt(Input.GetTouch(0).position);
    }

    /// <summary>
    /// Places the character on the found floor under <paramref name="screenPoint"/> (pixels from the bottom-left),
    /// once; the keys and the gamepad place it at the middle of the screen, where the phone looks.
    /// </summary>
    public bool PlaceAt(Vector2 screenPoint)
    {
        if (m_RaycastManager is null || controller is null) return false;
        lock (s_Hits)
        {
            if (!m_RaycastManager.Raycast(screenPoint, s_Hits)) return false;
            var hit = s_Hits[0];
            if (controller.currentState != AvatarController.State.planesDetected) return false;
            if (!IsDestroyed(spawnedObject)) return false;
            var cam = Camera.main;
            var guess = cam is null ? hit.position : cam.transform.position + cam.transform.forward * 2f;
            spawnedObject = controller.CreateAvatar(new Vector3(guess.X, hit.position.Y, guess.Z));
            return true;
        }
    }
}
