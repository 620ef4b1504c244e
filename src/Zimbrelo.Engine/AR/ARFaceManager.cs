using System.Numerics;
using Zimbrelo.Engine.Rendering;

namespace Zimbrelo.Engine.AR;

/// <summary>
/// Puts a model on the player's face: while enabled it runs the host's face camera, shows its picture behind
/// <see cref="camera"/>'s view, makes a model from <see cref="facePrefab"/> when a face is found, keeps it on the
/// face (position, size, roll, turned towards the camera) and destroys it when the face is lost. Disabling or
/// destroying it closes the camera.
/// </summary>
public sealed class ARFaceManager : Behaviour
{
    private FaceTrackingSystem? _tracking;
    private GameObject? _tracked;
    private int _trackedId;

    /// <summary>Makes the model placed on a face; its local +z faces the player, its origin is the middle of the face.</summary>
    public Func<GameObject>? facePrefab { get; set; }

    public Camera? camera { get; set; }

    /// <summary>The model's face width in world units: it is set at the distance where that width covers the player's face.</summary>
    public float faceWidth { get; set; } = 2f;

    /// <summary>The model on the tracked face, if any.</summary>
    public GameObject? trackedObject => _tracked;

    public FaceTrackingSystem tracking => _tracking ??= FaceTrackingSystem.Of(host ?? GameHost.Current);

    protected internal override void OnEnable()
    {
        var t = tracking;
        t.faceAdded += OnAdded;
        t.faceRemoved += OnRemoved;
        t.StartCamera();
    }

    protected internal override void OnDisable()
    {
        var t = tracking;
        t.faceAdded -= OnAdded;
        t.faceRemoved -= OnRemoved;
        t.StopCamera();
        DropModel();
        if (camera is not null && !IsDestroyed(camera)) camera.backgroundTexture = null;
    }

    private void OnAdded(ARFace face)
    {
        DropModel();
        if (facePrefab is null) return;
        var model = facePrefab();
        model.name = "ARFace";
        model.transform.SetParent(transform, false);
        _tracked = model;
        _trackedId = face.trackableId;
        Place(face);
    }

    private void OnRemoved(ARFace face)
    {
        if (face.trackableId == _trackedId) DropModel();
    }

    private void DropModel()
    {
        if (_tracked is not null && !IsDestroyed(_tracked)) Destroy(_tracked);
        _tracked = null;
        _trackedId = 0;
    }

    protected internal override void Update()
    {
        var t = tracking;
        if (camera is not null) camera.backgroundTexture = t.cameraTexture;
        if (t.face is { } face && face.trackableId == _trackedId) Place(face);
    }

    private void Place(ARFace face)
    {
        if (_tracked is null || camera is null || tracking.cameraTexture is not { } picture) return;
        var (vw, vh) = (camera.pixelWidth, camera.pixelHeight);
        var pose = face.pose;
        var at = CameraPictureFit.ToViewport(pose.center, picture.width, picture.height, vw, vh);
        var width = CameraPictureFit.WidthToViewport(Math.Max(pose.size, 0.01f), picture.width, picture.height, vw, vh);
        var tanY = MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
        var distance = faceWidth / (width * 2f * tanY * camera.aspect);
        var position = camera.ViewportToWorldPoint(new Vector3(at, distance));
        var ct = camera.transform;
        // The model looks back at the camera along the line through the face, then leans with the player's roll.
        var toCamera = Vector3.Normalize(ct.position - position);
        var look = MathEx.LookRotation(toCamera, Vector3.Transform(Vector3.UnitY, ct.rotation));
        var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -pose.roll * MathF.PI / 180f);
        var mt = _tracked.transform;
        mt.position = position;
        mt.rotation = look * roll;
    }
}
