using System.Collections;
using System.Numerics;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.AR;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// The one object through which every mode talks to the player: it holds every canvas, HUD root and menu of
/// the shared "UI" scene, the message dialog, the notification line and the named transitions. Lives as long as
/// the UI scene; each mode scene brings a new one, which starts in <see cref="UIMode.General"/>.
/// The operations of each area (menu, runner, AR, shop, capture, news) are in the partial files next to this one.
/// </summary>
public partial class UIController : Base, IInspectable
{
    /// <summary>The layout height every canvas is drawn for; canvases are scaled by screen height ÷ this.</summary>
    public const float ReferenceHeight = 2436f;

    private sealed class Slot
    {
        public string perdeu = "Perdeu, talkei!";
        public string ganhou = "Ganhou, petista!";
        public string empatou = "Empatou, petista!";
        public string vai = "Vai!";
    }

    private static readonly PerHost<Slot> State = new(static () => new Slot());
    private static readonly SceneSingleton<UIController> Single = new();

    /// <summary>The fight's result and countdown texts; translated when a controller starts for a player who does not read Portuguese.</summary>
    public static string PERDEU { get => State.Value.perdeu; set => State.Value.perdeu = value; }
    public static string GANHOU { get => State.Value.ganhou; set => State.Value.ganhou = value; }
    public static string EMPATOU { get => State.Value.empatou; set => State.Value.empatou = value; }
    public static string VAI { get => State.Value.vai; set => State.Value.vai = value; }

    private UIMode mode = UIMode.General;

    /// <summary>Set once a scene was chosen to replace this one: the UI is on its way out and takes no second choice.</summary>
    private bool leaving;

    public GameObject? MenuMode, AvatarMode, FaceAvatarMode, RunningMode;

    public Canvas generalCanvas = null!, menuCanvas = null!, avatarCanvas = null!, faceAvatarCanvas = null!, runningCanvas = null!,
        fightingCanvas = null!, animationsCanvas = null!, loadingCanvas = null!, newsCanvas = null!, screenshotCanvas = null!,
        shoppingCanvas = null!;

    /// <summary>The help screen; carries a canvas scaler.</summary>
    public GameObject helpingCanvas = null!;

    // NOTE: "Messag" is the name every caller knows the dialog by; kept on purpose, do not correct it.
    public MessageDialog MessagDialogBox = null!;
    public NotificationList? notification;

    /// <summary>Every named transition of the game, authored with the UI scene.</summary>
    public List<UIObjectTransition> transitions = new();

    /// <summary>
    /// The controller of the loaded scenes: the cached one while it lives, else the first active one found (and
    /// cached); null while no "UI" scene is loaded. It never makes one.
    /// </summary>
    public static UIController? Instance => Single.Instance;

    /// <summary>The mode on screen; setting it shows exactly that mode's HUD root (none for General), every time it is set.</summary>
    public UIMode Mode
    {
        get => mode;
        set
        {
            mode = value;
            AvatarMode?.SetActive(value == UIMode.Avatar);
            FaceAvatarMode?.SetActive(value == UIMode.FaceAvatar);
            RunningMode?.SetActive(value == UIMode.Running);
            MenuMode?.SetActive(value == UIMode.Menu);
        }
    }

    protected override void Awake()
    {
        if (Application.systemLanguage != SystemLanguage.Portuguese)
        {
            TranslateText();
            var lang = Application.systemLanguage;
            PERDEU = Translation.TranslateString(PERDEU, lang);
            GANHOU = Translation.TranslateString(GANHOU, lang);
            EMPATOU = Translation.TranslateString(EMPATOU, lang);
            VAI = Translation.TranslateString(VAI, lang);
        }

        FollowDatabase();
        RunningHideMenus();
        ARHideUI();
        ShoppingCavasHide();
        AnimationCanvasHide();
        ARShowLoadingCanvas(false);
        notification?.gameObject.SetActive(false);

        screenshotCanvas.enabled = false;
        VideoRecorderInitialize();
        CallTransition(TransitionNames.ScreenshotHide);
    }

    protected override void OnDestroy()
    {
        UnfollowDatabase();
        base.OnDestroy();
    }

    /// <summary>The player chose another language: the fight's texts follow (the labels on screen were rewritten by the settings).</summary>
    public void ApplyLanguage(SystemLanguage language)
    {
        PERDEU = Translation.ToLanguage(PERDEU, language);
        GANHOU = Translation.ToLanguage(GANHOU, language);
        EMPATOU = Translation.ToLanguage(EMPATOU, language);
        VAI = Translation.ToLanguage(VAI, language);
    }

    protected override void Update()
    {
        FollowDatabase();
        ScaleCanvases(Screen.height);
        ScreenshotKeys();
        RecordingUpdate();
    }

    /// <summary>Scales every canvas for the screen height, writing a scaler only when its factor changes.</summary>
    internal void ScaleCanvases(int screenHeight)
    {
        var factor = screenHeight / ReferenceHeight;
        Scale(shoppingCanvas, factor);
        Scale(helpingCanvas, factor);
        Scale(animationsCanvas, factor);
        Scale(newsCanvas, factor);
        Scale(fightingCanvas, factor);
        Scale(generalCanvas, factor);
        Scale(runningCanvas, factor);
        Scale(faceAvatarCanvas, factor);
        Scale(screenshotCanvas, factor);
        Scale(avatarCanvas, factor);
        Scale(menuCanvas, factor);
        Scale(loadingCanvas, factor);
    }

    private static void Scale(Component? canvas, float factor)
    {
        if (canvas is null) return;
        Scale(canvas.gameObject, factor);
    }

    private static void Scale(GameObject? obj, float factor)
    {
        if (obj?.GetComponent<CanvasScaler>() is { } scaler && scaler.scaleFactor != factor) scaler.scaleFactor = factor;
    }

    // ---- Named transitions -------------------------------------------------------------------------------------

    /// <summary>
    /// Runs the named transition as a routine of the controller and returns at once: after <paramref name="delay"/>
    /// (at least a frame) every step of every record with this name that applies in the current mode starts, and
    /// <paramref name="result"/> runs the wait of the last such record later. A name nothing matches only delays
    /// <paramref name="result"/>. <paramref name="force"/> first stops every routine of the controller.
    /// </summary>
    public void CallTransition(string name, float delay = 0f, Action? result = null, bool force = false)
    {
        // Every scene change with a loading display shows this cover: the music goes out under it.
        if (string.Equals(name, LoadingTransition, StringComparison.Ordinal)) AudioController.Instance?.FadeOutMusic();
        StartCoroutine(RunTransition(name, delay, result, force));
    }

    /// <summary>The transition that covers the screen while the next scene loads.</summary>
    public const string LoadingTransition = "SceneShowLoading";

    private IEnumerator RunTransition(string name, float delay, Action? result, bool force)
    {
        yield return new WaitForSeconds(delay);
        if (force)
        {
            // Stops this routine too, so the rest goes on in a fresh one; a forced transition still completes.
            StopAllCoroutines();
            StartCoroutine(RunSteps(name, result));
            yield break;
        }
        yield return RunSteps(name, result);
    }

    private IEnumerator RunSteps(string name, Action? result)
    {
        var seconds = StartSteps(name);
        yield return new WaitForSeconds(seconds);
        result?.Invoke();
    }

    /// <summary>Starts the steps of every record that matches; returns the wait of the last one (0 when none matched).</summary>
    private float StartSteps(string name)
    {
        var seconds = 0f;
        foreach (var record in transitions)
        {
            if (!string.Equals(record.name, name, StringComparison.Ordinal)) continue;
            if (record.mode != UIMode.General && record.mode != mode) continue;
            seconds = record.wait;
            if (record.details is null) continue;
            foreach (var step in record.details) StartStep(step, record.speed);
        }
        return seconds;
    }

    private void StartStep(in UIObjectTransitionDetail step, float speed)
    {
        var obj = step.uiObject;
        if (obj is null || IsDestroyed(obj))
        {
            Debug.LogWarning($"a transition step ({step.transitionType}) has no element");
            return;
        }
        var target = new Vector3(step.overrideTargetPosition, 0f);
        switch (step.transitionType)
        {
            case UIObjectTransitionType.FadeIn:
                obj.SetActive(true);
                StartFade(obj, InternalFadeIn(obj, false, null));
                break;
            case UIObjectTransitionType.FadeOut:
                obj.SetActive(true);
                StartFade(obj, InternalFadeOut(obj, false, null));
                break;
            case UIObjectTransitionType.MoveIn:
                obj.SetActive(true);
                StartCoroutine(InternalMoveIn(obj, step.overridePosition, target, speed, null));
                break;
            case UIObjectTransitionType.MoveOut:
                StartCoroutine(InternalMoveOut(obj, step.overridePosition, target, speed, null));
                break;
            case UIObjectTransitionType.Enable:
                obj.SetActive(true);
                break;
            case UIObjectTransitionType.Disable:
                obj.SetActive(false);
                break;
        }
        // A screen takes the keys as it comes in and gives them up as it starts to go, not when its fade ends.
        if (obj.GetComponent<FocusGroup>() is { } keys)
        {
            if (step.transitionType is UIObjectTransitionType.FadeIn or UIObjectTransitionType.MoveIn or UIObjectTransitionType.Enable) keys.Open();
            else keys.Close();
        }
    }

    // ---- Message dialog and notifications -----------------------------------------------------------------------

    /// <summary>
    /// Shows the message dialog; for a player who does not read Portuguese the title, the message and every label
    /// (in the caller's own list) are translated first. <paramref name="result"/> gets the pressed button's index,
    /// 0 being the affirmative one.
    /// </summary>
    public void ShowMessage(string title, string message, Sprite? image, IList<string> buttons, Action<int>? result)
    {
        ArgumentNullException.ThrowIfNull(buttons);
        if (Application.systemLanguage != SystemLanguage.Portuguese)
        {
            title = Translation.Translate(title);
            message = Translation.Translate(message);
            for (var i = 0; i < buttons.Count; i++) buttons[i] = Translation.Translate(buttons[i]);
        }
        MessagDialogBox.Show(title, message, image, buttons, result);
    }

    /// <summary>Adds a line to the notification list; the list drops it by itself after a few seconds.</summary>
    public void NotificationShow(string text)
    {
        if (notification is null) return;
        notification.gameObject.SetActive(true);
        notification.AddLine(text);
    }

    // ---- Back, restart and start flows ----------------------------------------------------------------------------

    /// <summary>The back button: asks, then leaves the face filter or the avatar scene. Elsewhere a "Sim" does nothing.</summary>
    public void StateBack()
    {
        ShowMessage("Sair", "Tem certeza que deseja sair ?", null, ["Sim", "Não"], index =>
        {
            if (index != 0) return;
            switch (Mode)
            {
                case UIMode.FaceAvatar:
                    FaceController.Instance?.BackPressed();
                    break;
                case UIMode.Avatar:
                    AvatarController.Instance?.StateBack();
                    break;
            }
        });
    }

    /// <summary>The avatar restart button: asks, then covers the screen and reloads the AR scene.</summary>
    public void StateRestart()
    {
        ShowMessage("Reiniciar", "Tem certeza que deseja reiniciar ?", null, ["Sim", "Não"], index =>
        {
            if (index != 0) return;
            // The controller covers the screen itself before it reloads.
            AvatarController.Instance?.StateRestart();
        });
    }

    public void StateStartFaceAR() => StartMode(FaceARScene.Name);

    public void StateStartRunningGame() => StartMode(RunnerScene.Name);

    private void StartMode(string scene)
    {
        // A second press in the same moment would start a second load; the scene on its way replaces this UI anyway.
        if (leaving) return;
        leaving = true;
        CallTransition(TransitionNames.SceneShowLoading);
        CallSceneAsync(scene, "Carregando", LoadSceneMode.Single);
    }

    // ---- Tracking support ---------------------------------------------------------------------------------------

    public static bool DetermineIfFaceTrackingSupported()
    {
        var faces = ARSubsystems.FaceTrackingDescriptors;
        if (faces.Count == 0)
        {
            Debug.Log("Face Tracking is not supported.");
            return false;
        }
        var d = faces[0];
        Debug.Log($"Face Tracking is supported FacePose: {d.supportsFacePose}, FaceMeshNormals: {d.supportsFaceMeshNormals}, " +
                  $"FaceMeshUVs: {d.supportsFaceMeshUVs}, FaceMeshVerticesAndIndices: {d.supportsFaceMeshVerticesAndIndices}");
        return true;
    }

    public static bool DetermineIfARTrackingSupported()
    {
        if (ARSubsystems.PlaneTrackingDescriptors.Count == 0)
        {
            Debug.Log("PlaneTracking is not supported.");
            return false;
        }
        Debug.Log("Plane Tracking is supported");
        return true;
    }

    public void Inspect(Utf8JsonWriter writer)
    {
        writer.WriteString("Mode", mode.ToString());
        writer.WriteBoolean("Dialog", MessagDialogBox is { IsOpen: true });
        writer.WriteNumber("Notifications", notification?.lineCount ?? 0);
    }
}
