using System.Numerics;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.AR;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.Services;

namespace Zimbrelo.Game;

/// <summary>
/// The scene controller of avatar mode, with or without AR: brings in the shared scenes, runs the AR warm-up and
/// floor search, places the character and grows it in, keeps it from being walked into and makes it gesture and
/// talk every 3 seconds when left alone. Every state write refreshes the avatar HUD. It relays the animation
/// menu, the costume buttons and the back and restart commands to the character and the scene flow.
/// </summary>
public sealed partial class AvatarController : Base, IInspectable
{
    public enum State
    {
        none = 0,
        loading = 1,
        loaded = 2,
        detectingPlanes = 3,
        moveDevice = 4,
        planesDetected = 5,
        AvatarSpawned = 6,
        AvatarCountdownToFight = 7,
        AvatarFighting = 8,
        AvatarFightingGameOver = 9,
    }

    public enum IdleAnimation
    {
        Continencia = 0, Arminha = 1, PushUp = 2, JohnnyBravo = 3, CocoDiaSimDiaNao = 4, Hemorroida = 5, Inocentes = 6,
        Tortura = 7, Presidente = 8, EstadosUnidos = 9, Virgem = 10, Sneeze = 11, CowSummon = 12,
    }

    public const float LoadingTime = 5f;
    public const float IdlePeriod = 3f;
    public const float PlacementDistance = 1.25f;
    public const float PushBackRadius = 0.6f;
    public const float PushBackFactor = 10f;
    public const float ThrowingDistance = 1f;

    private sealed class Slot
    {
        public AvatarController? instance;
    }

    private static readonly PerHost<Slot> Cached = new(static () => new Slot());

    /// <summary>The schedule's entries name gestures by this table (entry 11 is the silent slot).</summary>
    private static readonly IdleAnimation?[] ScheduleGestures =
    [
        IdleAnimation.Arminha, IdleAnimation.Continencia, IdleAnimation.JohnnyBravo, IdleAnimation.CocoDiaSimDiaNao,
        IdleAnimation.Hemorroida, IdleAnimation.Inocentes, IdleAnimation.Tortura, IdleAnimation.Presidente,
        IdleAnimation.EstadosUnidos, IdleAnimation.Virgem, IdleAnimation.CowSummon, null,
    ];

    public bool AR;
    public ARSessionOrigin? sessionOrigin;
    /// <summary>The character to instantiate: a built object kept under an inactive parent.</summary>
    public GameObject? characterTemplate;
    public GameObject? avatar;
    public HandsController? hands;
    public GameObject? blankBeforeLoading;
    public float loadingStartingTime;
    public int[] idleReactionList = [0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11];
    public int tempIdleReaction;
    public int currentIdleReaction;
    public IdleAnimation lastAnimation = IdleAnimation.Continencia;
    public float accumulatedTime;
    private State _currentState = State.none;
    private Trovelim? _trovelim;

    /// <summary>True once the shared scenes are in and the mode has started.</summary>
    public bool Ready { get; private set; }

    /// <summary>The scene's controller, or null outside avatar mode.</summary>
    public static AvatarController? Instance
    {
        get
        {
            var slot = Cached.Value;
            if (IsDestroyed(slot.instance)) slot.instance = FindObjectOfType<AvatarController>();
            return slot.instance;
        }
    }

    /// <summary>The live character's component, or null while none exists.</summary>
    public Trovelim? Character
    {
        get
        {
            if (IsDestroyed(avatar)) return null;
            if (IsDestroyed(_trovelim)) _trovelim = avatar!.GetComponent<Trovelim>();
            return _trovelim;
        }
    }

    /// <summary>Writing a state, even the same one again, runs its entry actions.</summary>
    public State currentState
    {
        get => _currentState;
        set
        {
            _currentState = value;
            Enter(value);
        }
    }

    private static UIController? Ui => UIController.Instance;

    private IBlankCover? Cover => blankBeforeLoading?.GetComponent<IBlankCover>();

    protected override void Awake() => Cached.Value.instance = this;

    protected override void Start()
    {
        avatar = null;
        if (Cover is { } cover) cover.alpha = 1f;
        CallSceneAsync("Database", "Carregando", LoadSceneMode.Additive, OnDatabaseLoaded);
    }

    private void OnDatabaseLoaded() =>
        CallSceneAsync("UI", "Carregando", LoadSceneMode.Additive, OnUiLoaded, bypass: UIController.Instance is not null);

    private void OnUiLoaded()
    {
        if (Ui is { } ui) ui.Mode = UIMode.Avatar;
        GameDatabaseController.Instance?.Initialize();
        CallSceneAsync("InterScene", "Carregando", LoadSceneMode.Additive, OnSharedScenesLoaded);
    }

    private void OnSharedScenesLoaded()
    {
        var ui = Ui;
        if (AR)
        {
            // The first write runs the UI's loading transition; the state then ends as loading.
            currentState = State.detectingPlanes;
            ARStartLoading();
            ui?.ARTrackingButton?.SetActive(false);
        }
        else
        {
            currentState = State.AvatarSpawned;
            CreateAvatar(Vector3.Zero);
            ui?.AvatarCheckAR();
        }
        ui?.avatarARRestart?.SetActive(AR);
        // The face filter is offered only where faces can be tracked.
        ui?.avatarFaceButton?.SetActive(UIController.DetermineIfFaceTrackingSupported());
        AnimationShuffleIdleReactionList();
        CreateFightRoutine();
        Cover?.FadeOut(2f, null, 0f);
        Ready = true;
    }

    protected override void OnDestroy()
    {
        if (!IsDestroyed(avatar)) Destroy(avatar);
        StopFightRoutine();
    }

    // ---- states -------------------------------------------------------------------------------------------------

    private void Enter(State s)
    {
        if (Ui is { } ui)
        {
            ui.AvatarRefreshUI((int)s);
            ui.ARShowLoadingCanvas(s == State.loading);
            ui.ARShowDetectingPlane((int)s);
            ui.ARShowPlaneDetected((int)s);
            ui.ARShowMoveDevice((int)s);
            ui.ScoreRefreshUI();
        }
        if (Character is { } t)
        {
            t.sashIsOn = false;
            t.maskIsOn = false;
            t.SetDefaultSkin();
        }
        if (s is State.AvatarCountdownToFight or State.AvatarFighting or State.AvatarFightingGameOver) EnterFightState(s);
        else hands?.SetFighting(false);
        if (s != State.AvatarFightingGameOver) Character?.celebrate(false);
    }

    protected override void Update()
    {
        var t = Character;
        var cam = Camera.main;
        if (t is not null && cam is not null && Vector3.Distance(cam.transform.position, t.headPosition) < PushBackRadius)
        {
            // Only the horizontal part of the camera's forward: looking down at him must not push him under the floor
            // or, flattened to nothing, leave him in the player's face.
            var push = Flat(cam.transform.forward) * (Time.deltaTime * PushBackFactor);
            avatar!.transform.position += push;
        }

        switch (_currentState)
        {
            case State.loading:
                loadingStartingTime += Time.deltaTime;
                var progress = loadingStartingTime / LoadingTime;
                Ui?.ARUpdateLoadingBar(progress);
                if (progress > 1f)
                {
                    currentState = State.detectingPlanes;
                    Ui?.ARShowStartPlaneDetectionButton();
                }
                break;
            case State.detectingPlanes:
                if (GameObject.FindWithTag("Plane") is not null) currentState = State.moveDevice;
                break;
            case State.moveDevice:
                foreach (var _ in GameObject.FindGameObjectsWithTag("Plane")) currentState = State.planesDetected;
                break;
            case State.AvatarSpawned:
                GrowAndIdle(t);
                break;
            case State.AvatarCountdownToFight or State.AvatarFighting or State.AvatarFightingGameOver:
                FightStep();
                break;
        }
    }

    private void GrowAndIdle(Trovelim? t)
    {
        if (t is null) return;
        var root = avatar!.transform;
        if (root.localScale.X < 1f) root.localScale += Vector3.One * Time.deltaTime;
        t.isFighting = false;
        if (t.animating || t.gettingHitFace || t.gettingHitStomach)
        {
            accumulatedTime = 0f;
            return;
        }
        accumulatedTime += Time.deltaTime;
        if (accumulatedTime < IdlePeriod) return;
        currentIdleReaction = (currentIdleReaction + 1) % idleReactionList.Length;
        var entry = idleReactionList[currentIdleReaction];
        if ((uint)entry < (uint)ScheduleGestures.Length && ScheduleGestures[entry] is { } gesture) CallAnimation(gesture);
        accumulatedTime = 0f;
    }

    /// <summary>The unit horizontal part of <paramref name="v"/>; zero when it points straight up or down.</summary>
    internal static Vector3 Flat(Vector3 v)
    {
        var f = v with { Y = 0 };
        return f.LengthSquared() < 1e-8f ? Vector3.Zero : Vector3.Normalize(f);
    }

    // ---- flow ---------------------------------------------------------------------------------------------------

    public void ARStartLoading()
    {
        currentState = State.loading;
        loadingStartingTime = 0f;
        Ui?.ARStartLoading();
    }

    /// <summary>The start button of the AR loading screen.</summary>
    public void ARStartPlaneDetection() => currentState = State.detectingPlanes;

    public void ARStartFaceTracking()
    {
        OnlineServices.Current.Analytics.LogEvent("StartedFaceTracking");
        SceneManager.LoadSceneAsync("FaceAR", LoadSceneMode.Single);
    }

    public void LoadRunningGame() => CallSceneAsync("Runner", "Carregando", LoadSceneMode.Single);

    /// <summary>Creates the character, or moves the one that exists, and grows it in from 0.01.</summary>
    public GameObject? CreateAvatar(Vector3 onPosition)
    {
        if (IsDestroyed(avatar))
        {
            if (characterTemplate is null)
            {
                Debug.LogWarning("AvatarController: no character template");
                return null;
            }
            avatar = Instantiate(characterTemplate);
            avatar.name = "TrovelimCharacter";
            avatar.SetActive(true);
            _trovelim = null;
        }
        var position = onPosition;
        if (AR && Camera.main is { } cam)
        {
            // In front of the player by the horizontal part of the view: looking down keeps the same distance
            // instead of putting him under the camera.
            var flat = Flat(cam.transform.forward);
            var eye = cam.transform.position;
            position = new Vector3(eye.X + flat.X * PlacementDistance, onPosition.Y, eye.Z + flat.Z * PlacementDistance);
        }
        avatar!.transform.position = position;
        if (sessionOrigin?.planeManager is { } planes) planes.requestedDetectionMode = PlaneDetectionMode.None;
        foreach (var plane in GameObject.FindGameObjectsWithTag("Plane")) Destroy(plane);
        avatar.transform.localScale = Vector3.One * 0.01f;
        currentState = State.AvatarSpawned;
        FirebaseController.Instance?.CheckUpdates();
        Ui?.GetComponent<NewsController>()?.ShowNews();
        return avatar;
    }

    public bool AvatarIsActive() => !IsDestroyed(avatar);

    public bool CameraIsDistantFromTrovelim()
    {
        if (IsDestroyed(avatar) || Camera.main is not { } cam) return true;
        return Vector3.Distance(cam.transform.position, avatar!.transform.position) > ThrowingDistance;
    }

    /// <summary>The UI's back, after the player confirmed it. Before the scene is ready it does nothing.</summary>
    public void StateBack()
    {
        switch (_currentState)
        {
            case State.none:
                // Before the scene is ready there is no play to go back from; resetting to AvatarSpawned here
                // would show a HUD over a scene that has not started.
                return;
            case >= State.loading and <= State.AvatarSpawned:
                SceneManager.LoadSceneAsync("MainMenu", LoadSceneMode.Single);
                break;
            default:
                BackFromFight();
                break;
        }
    }

    private void BackFromFight()
    {
        RestartListener();
        hands?.ResetBlood();
        currentState = State.AvatarSpawned;
        StopFightRoutine();
    }

    /// <summary>The AR restart, after the player confirmed it: the floor search starts again from a fresh scene.</summary>
    public void StateRestart()
    {
        foreach (var plane in GameObject.FindGameObjectsWithTag("Plane")) Destroy(plane);
        var ui = Ui;
        void Reload() => CallSceneAsync("AvatarAR", "Carregando...", LoadSceneMode.Single, null, forceReload: true);
        if (ui is null) Reload();
        else ui.CallTransition(TransitionNames.SceneShowLoading, 0f, Reload);
    }

    // ---- idle schedule ------------------------------------------------------------------------------------------

    /// <summary>One slot of the idle schedule: a gesture equal to the last one is skipped for this slot.</summary>
    public void CallAnimation(IdleAnimation animation)
    {
        accumulatedTime = 0f;
        if (animation == lastAnimation) return;
        switch (animation)
        {
            case IdleAnimation.Continencia: AnimationContinencia(false); break;
            case IdleAnimation.Arminha: AnimationArminha(false); break;
            case IdleAnimation.PushUp: AnimationPushUp(false); break;
            case IdleAnimation.JohnnyBravo: AnimationSpeakJohnnyBravo(false); break;
            case IdleAnimation.CocoDiaSimDiaNao: AnimationSpeakCocoDiaSimDiaNao(false); break;
            case IdleAnimation.Hemorroida: AnimationSpeakHemorroida(false); break;
            case IdleAnimation.Inocentes: AnimationSpeakInocentes(false); break;
            case IdleAnimation.Tortura: AnimationSpeakTortura(false); break;
            case IdleAnimation.Presidente: AnimationSpeakPresidente(false); break;
            case IdleAnimation.EstadosUnidos: AnimationSpeakEstadosUnidos(false); break;
            case IdleAnimation.Virgem: AnimationSpeakVirgem(false); break;
            case IdleAnimation.Sneeze: AnimationSneeze(false); break;
            case IdleAnimation.CowSummon: AnimationCowSummon(false); break;
        }
        lastAnimation = animation;
    }

    public void AnimationShuffleIdleReactionList() => Trovelim.Shuffle(idleReactionList, ref tempIdleReaction);

    public void AnimationContinencia(bool force) => Character?.Continencia(force);
    public void AnimationArminha(bool force) => Character?.Arminha(force);
    public void AnimationPushUp(bool force) => Character?.PushUp(force);
    public void AnimationSneeze(bool force) => Character?.Sneeze(force);
    public void AnimationCowSummon(bool force) => Character?.CowSummon(force);
    public void AnimationCalaBocas(bool force) => Character?.CalaBoca(force);
    public void AnimationSpeakJohnnyBravo(bool force) => Character?.SpeakJohnnyBravo(force);
    public void AnimationSpeakCocoDiaSimDiaNao(bool force) => Character?.SpeakCocoDiaSimDiaNao(force);
    public void AnimationSpeakHemorroida(bool force) => Character?.SpeakHemorroida(force);
    public void AnimationSpeakInocentes(bool force) => Character?.SpeakInocentes(force);
    public void AnimationSpeakTortura(bool force) => Character?.SpeakTortura(force);
    public void AnimationSpeakPresidente(bool force) => Character?.SpeakPresidente(force);
    public void AnimationSpeakEstadosUnidos(bool force) => Character?.SpeakEstadosUnidos(force);
    public void AnimationSpeakVirgem(bool force) => Character?.SpeakVirgem(force);
    public void AnimationSpeakVagabundo(bool force) => Character?.SpeakVagabundoBandido(force);
    public void AnimationSpeakChorei(bool force) => Character?.SpeakChorei(force);
    public void AnimationSpeakTriste(bool force) => Character?.SpeakTriste(force);
    public void AnimationSpeakOfendendo(bool force) => Character?.SpeakOfendendo(force);
    public void AnimationSpeakTentaramAssassinar(bool force) => Character?.SpeakTentaramAssassinar(force);
    public void AnimationSpeakTaDeBrinks(bool force) => Character?.SpeakTaDeBrinks(force);
    public void AnimationSpeakHomofobico(bool force) => Character?.SpeakHomofobico(force);
    public void AnimationSpeakNaoToDeBriga(bool force) => Character?.SpeakNaoToDeBriga(force);
    public void AnimationBeingHit01() => Character?.BeingHit01(false);
    public void AnimationBeingHit02() => Character?.BeingHit02(false);
    public void AnimationBeingHit03() => Character?.BeingHit03(false);

    public void Inspect(Utf8JsonWriter writer)
    {
        writer.WriteString("State", _currentState.ToString());
        writer.WriteBoolean("AR", AR);
        writer.WriteBoolean("Ready", Ready);
        writer.WriteBoolean("avatar", AvatarIsActive());
        writer.WriteNumber("scale", AvatarIsActive() ? MathF.Round(avatar!.transform.localScale.X, 3) : 0f);
        writer.WriteNumber("planes", GameObject.FindGameObjectsWithTag("Plane").Length);
        writer.WriteNumber("currentIdleReaction", currentIdleReaction);
        writer.WriteString("lastAnimation", lastAnimation.ToString());
        InspectFight(writer);
        if (AvatarIsActive())
        {
            var p = avatar!.transform.position;
            writer.WriteStartArray("position");
            writer.WriteNumberValue(MathF.Round(p.X, 3));
            writer.WriteNumberValue(MathF.Round(p.Y, 3));
            writer.WriteNumberValue(MathF.Round(p.Z, 3));
            writer.WriteEndArray();
        }
    }
}
