using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.AR;

namespace Zimbrelo.Game;

/// <summary>
/// The face filter scene's controller: covers the screen, brings in "Database", "UI" (reusing one that is there)
/// and "InterScene", switches the UI to the face filter and shows its buttons, then opens the camera and fades
/// the cover out. Back (after the player confirms) hides the buttons, closes the camera and returns to the scene
/// the player came from.
/// </summary>
public sealed class FaceController : ParentController, IInspectable
{
    private static readonly SceneSingleton<FaceController> Single = new();

    /// <summary>The full-screen cover shown until the shared scenes are in.</summary>
    public GameObject? blankBeforeLoading;

    /// <summary>The face tracker that puts the head on the player's face; switched on once the UI is up.</summary>
    public ARFaceManager? faceManager;

    /// <summary>True once the shared scenes are in and the camera was asked to open.</summary>
    public bool Ready { get; private set; }

    private bool leaving;

    public static FaceController? Instance => Single.Instance;

    private IBlankCover? Cover => blankBeforeLoading?.GetComponent<IBlankCover>();

    /// <summary>The face tracking of this game, for the HUD and the dump.</summary>
    public FaceTrackingSystem Tracking => FaceTrackingSystem.Of(GameHost.Current);

    protected override void Start()
    {
        if (Cover is { } cover) cover.alpha = 1f;
        CallSceneAsync("Database", "Carregando", LoadSceneMode.Additive, OnDatabaseLoaded);
    }

    private void OnDatabaseLoaded() =>
        CallSceneAsync("UI", "Carregando", LoadSceneMode.Additive, OnUiLoaded, bypass: UIController.Instance is not null);

    private void OnUiLoaded()
    {
        var ui = UIController.Instance;
        if (ui is not null) ui.Mode = UIMode.FaceAvatar;
        GameDatabaseController.Instance?.Initialize();
        ui?.CallTransition("FaceARShowButtons");
        CallSceneAsync("InterScene", "Carregando", LoadSceneMode.Additive, OnInterSceneLoaded);
    }

    private void OnInterSceneLoaded()
    {
        if (leaving) return;
        // The camera opens only now, so its state shows on a HUD that is there.
        faceManager?.gameObject.SetActive(true);
        Cover?.FadeOut(2f, null, 0f);
        Ready = true;
    }

    /// <summary>Back, confirmed: the buttons go, the camera is released at once, and the previous scene loads.</summary>
    public void BackPressed()
    {
        if (leaving) return;
        leaving = true;
        UIController.Instance?.CallTransition("FaceARHideButtons");
        faceManager?.gameObject.SetActive(false);
        CallPreviousScene("Carregando");
    }

    public void Inspect(Utf8JsonWriter writer)
    {
        var t = Tracking;
        writer.WriteBoolean("Ready", Ready);
        writer.WriteString("Source", t.sourceKind);
        writer.WriteString("Camera", t.state.ToString());
        writer.WriteBoolean("Tracking", t.face is not null);
        writer.WriteNumber("Pictures", t.pictures);
        if (t.face is { } f)
        {
            writer.WriteStartObject("Pose");
            writer.WriteNumber("X", Math.Round(f.pose.center.X, 4));
            writer.WriteNumber("Y", Math.Round(f.pose.center.Y, 4));
            writer.WriteNumber("Size", Math.Round(f.pose.size, 4));
            writer.WriteNumber("Roll", Math.Round(f.pose.roll, 2));
            writer.WriteEndObject();
        }
    }
}
