using System.Numerics;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Animation;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Engine.Physics;
using Zimbrelo.Engine.Rendering;
using Zimbrelo.Engine.Rendering.Particles;
using Zimbrelo.Engine.Rendering.PostProcessing;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game;

/// <summary>
/// The runner's centre: it moves the character along its lane, turns swipes into lane changes, jumps and
/// slides, and owns the game state whose entry actions switch the camera, the look, the ambience, the
/// spawner's obstacles and the runner screens.
/// </summary>
public sealed class RunningControl : Base, IStreetRunner, IInspectable
{
    public const float LaneWidth = 8f;
    public const string TutorialPlayedKey = "TutorialPlayed";

    private static readonly SceneSingleton<RunningControl> Single = new();

    private static readonly string[] PlayingTransitions = [TransitionNames.RunningTutorial, TransitionNames.RunningComingFromContinue, TransitionNames.RunningPlaying];

    public GameObject? character;
    /// <summary>Forward speed factor; the spawner raises it after crossings.</summary>
    public float runningSpeed { get; set; } = 1f;
    /// <summary>Forward speed at a speed factor of 1, in units per second.</summary>
    public const float BaseSpeed = 10f;

    private readonly float speed = BaseSpeed;
    public int previousLane;
    private int lane;
    public Animator? animator;
    public Transform? menuTarget;
    public Transform? menuPosition;
    public Transform? gamePosition;
    public Transform? characterHeightCollisionReference;
    public float characterHeight;
    public PostProcessVolume? postProcessingVolume;
    public PostProcessProfile? menuProfile;
    public PostProcessProfile? gameplayProfile;
    /// <summary>The full-screen cover that hides the scene while the shared scenes come in.</summary>
    public GameObject? blankBeforeLoading;
    public Vector3 lastPosition;
    /// <summary>Forward speed measured this frame, in units per second.</summary>
    public float currentSpeed { get; private set; }
    public Bounds platformBounds;
    public RunnerSmoothFollow? smoothFolow;
    private Spawner? spawner;
    public ParticleSystem? touchedGroundEffect;
    public ParticleSystem? stepOnGroundEffect;
    public GameObject? ghostEffect;
    public Light? light;
    /// <summary>Set by the block editor's scene: only the database is brought in, and the editor starts Testing.</summary>
    public bool editorScene;

    private GameState _state;
    private GameState _pausedFrom = GameState.Running;
    private bool _leaving;
    private AudioSource? _characterAudio;
    // The vehicles held still on the continue and game-over screens, gathered once as the screen opens.
    private readonly List<Car> _stopped = new();
    private bool _stoppedGathered;

    /// <summary>The runner scene's controller, or null outside the runner.</summary>
    public static RunningControl? Instance => Single.Instance;

    public int Lane
    {
        get => lane;
        set => lane = value;
    }

    /// <summary>Setting the state always runs its entry actions, even when it does not change.</summary>
    public GameState State
    {
        get => _state;
        set
        {
            _state = value;
            _stoppedGathered = false;
            Enter(value);
        }
    }

    /// <summary>The states in which swipes steer the character.</summary>
    public bool IsSteering => _state is GameState.Tutorial or GameState.Running or GameState.Testing;

    /// <summary>The scene's spawner, looked up until there is one.</summary>
    public Spawner? Spawner => IsDestroyed(spawner) ? spawner = FindObjectOfType<Spawner>() : spawner;

    private static GameDatabaseController? Db => GameDatabaseController.Instance;

    private static UIController? Ui => UIController.Instance;

    private static AudioController? Audio => AudioController.Instance;

    private Camera? MainCamera => Camera.main;

    private IBlankCover? Cover => blankBeforeLoading?.GetComponent<IBlankCover>();

    protected override void Awake()
    {
        Single.Remember(this);
        if (animator is not null) _characterAudio = animator.gameObject.GetComponent<AudioSource>();
    }

    protected override void Start()
    {
        State = GameState.Idle;
        if (Cover is { } cover) cover.alpha = 1f;
        CallSceneAsync(DatabaseScene.Name, "Carregando", LoadSceneMode.Additive, OnDatabaseLoaded);
    }

    private void OnDatabaseLoaded()
    {
        // The block editor starts Testing itself: no runner screens, no menu.
        if (editorScene)
        {
            Cover?.FadeOut(2f, null, 0f);
            smoothFolow = FindFollow();
            return;
        }
        CallSceneAsync(UIScene.Name, "Carregando", LoadSceneMode.Additive, OnUiLoaded, bypass: UIController.Instance is not null);
    }

    private void OnUiLoaded()
    {
        var ui = Ui;
        if (ui is not null)
        {
            ui.Mode = UIMode.Running;
            ui.CallTransition(TransitionNames.RunningMenu);
            ui.Mode = UIMode.Running;
        }
        Audio?.PlayTrack(AudioController.RunnerTrack);
        if (InterSceneController.Instance.Mode == GameMode.Continue) StartComingFromContinue();
        else
        {
            Cover?.FadeOut(2f, null, 0f);
            State = GameState.Menu;
        }
        smoothFolow = FindFollow();
    }

    private RunnerSmoothFollow? FindFollow() =>
        IsDestroyed(smoothFolow) ? MainCamera?.gameObject.GetComponent<RunnerSmoothFollow>() : smoothFolow;

    private void SetFollow(Transform? target, float? distance = null, float? height = null)
    {
        smoothFolow = FindFollow();
        if (smoothFolow is null) return;
        smoothFolow.target = target;
        if (distance is { } d) smoothFolow.distance = d;
        if (height is { } h) smoothFolow.height = h;
    }

    /// <summary>The profile of play, and whether the spawner may put obstacles on the street.</summary>
    private void GameplayLook(bool createObstacles)
    {
        if (postProcessingVolume is not null) postProcessingVolume.profile = gameplayProfile;
        if (Spawner is { } s) s.createObstacles = createObstacles;
    }

    private void SetLookingBack(bool value) => animator?.SetBool("LookingBack", value);

    private void Enter(GameState state)
    {
        switch (state)
        {
            case GameState.Menu:
                SetFollow(menuTarget, 13f, 6f);
                if (MainCamera is { } cam && menuPosition is not null)
                    cam.transform.SetPositionAndRotation(menuPosition.position, menuPosition.rotation);
                ghostEffect?.SetActive(true);
                if (postProcessingVolume is not null) postProcessingVolume.profile = menuProfile;
                if (Spawner is { } s) s.createObstacles = false;
                Time.timeScale = 1f;
                Audio?.PlayUrbanAmbience();
                SetLookingBack(true);
                Ui?.RunningShowRecord();
                Ui?.CallTransition(TransitionNames.RunningMenu);
                Ui?.ScoreRefreshUI();
                break;
            case GameState.Tutorial:
            case GameState.ComingFromContinue:
            case GameState.Running:
                SetFollow(transform);
                GameplayLook(true);
                Time.timeScale = 1f;
                Audio?.StopUrbanAmbience();
                ghostEffect?.SetActive(false);
                SetLookingBack(false);
                Ui?.CallTransition(PlayingTransitions[state switch
                {
                    GameState.Tutorial => 0,
                    GameState.ComingFromContinue => 1,
                    _ => 2,
                }]);
                break;
            case GameState.Continue:
                GameplayLook(false);
                SetLookingBack(false);
                Ui?.CallTransition(TransitionNames.RunningContinue, 1f);
                Ui?.RunningShowContinue(Db?.runningDistance ?? 0, Db?.runningOranges ?? 0);
                Time.timeScale = 1f;
                break;
            case GameState.GameOver:
                GameplayLook(false);
                SetLookingBack(false);
                Ui?.CallTransition(TransitionNames.RunningGameOver);
                // The run is stored as the game ends: the count-up only shows it, and leaving the screen before
                // the count is done must not lose the record, the boards or the coins.
                RecordRun();
                Ui?.RunningShowGameOver(Db?.runningDistance ?? 0, Db?.runningOranges ?? 0, Db?.runningMoney ?? 0,
                    OnGameOverFadedIn, null);
                Time.timeScale = 1f;
                if (character?.GetComponent<Rigidbody>() is { } body)
                {
                    // The body has been carried by the run until now; from here it is thrown up and falls on its own.
                    body.isKinematic = false;
                    body.useGravity = true;
                    body.constraints = RigidbodyConstraints.FreezeRotation;
                    body.AddForce(new Vector3(0f, 500f, 0f), ForceMode.Force);
                }
                break;
            case GameState.Testing:
                SetFollow(gamePosition);
                if (Spawner is { } ts) ts.createObstacles = false;
                Time.timeScale = 1f;
                break;
        }
    }

    private void OnGameOverFadedIn()
    {
        if (ghostEffect is null) return;
        ghostEffect.SetActive(true);
        if (MainCamera is { } cam) ghostEffect.transform.SetParent(cam.transform, false);
        ghostEffect.transform.localPosition = new Vector3(0f, -5f, 5f);
        // It chased the runner facing ahead; in front of the camera it turns to face the player.
        ghostEffect.transform.localRotation = MathEx.Euler(0f, 180f, 0f);
    }

    private void RecordRun()
    {
        if (Db is not { } db) return;
        db.SubmitRun();
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        var s = Time.smoothDeltaTime;
        var cam = MainCamera;

        if (_state is GameState.Running or GameState.Tutorial && cam is not null && gamePosition is not null)
        {
            var ct = cam.transform;
            ct.position = Vector3.Lerp(ct.position, gamePosition.position, Math.Clamp(s, 0f, 1f));
            ct.rotation = Quaternion.Slerp(ct.rotation, gamePosition.rotation, Math.Clamp(s, 0f, 1f));
            EaseFollow(30f, 15f, s);
            if (light is not null)
                light.transform.rotation = Quaternion.Slerp(light.transform.rotation, MathEx.Euler(60f, -30f, 0f), Math.Clamp(s, 0f, 1f));
        }
        else if (_state == GameState.Testing && cam is not null && gamePosition is not null)
        {
            cam.transform.SetPositionAndRotation(gamePosition.position, gamePosition.rotation);
            EaseFollow(10f, 7f, s);
        }

        if (_state is GameState.Continue or GameState.GameOver)
        {
            StopVehicles();
            if (_characterAudio is { isPlaying: true } src) src.Stop();
        }
        else Move(dt);

        GroundEffects();

        if (_state is GameState.Running or GameState.Tutorial && RenderSettings.skybox is { } sky)
            sky.SetFloat("_Rotation", -Time.time);
    }

    private void EaseFollow(float distance, float height, float s)
    {
        smoothFolow = FindFollow();
        if (smoothFolow is null) return;
        smoothFolow.distance += (distance - smoothFolow.distance) * s;
        smoothFolow.height += (height - smoothFolow.height) * s;
    }

    /// <summary>
    /// Holds every vehicle still, every frame. The scene is searched once per screen: vehicles only come with the
    /// layouts, and those are built while running, so none can appear while this screen is up.
    /// </summary>
    private void StopVehicles()
    {
        if (!_stoppedGathered)
        {
            _stopped.Clear();
            _stopped.AddRange(FindObjectsOfType<Car>());
            _stoppedGathered = true;
        }
        foreach (var car in _stopped)
            if (!IsDestroyed(car)) car.collided = true;
    }

    private void Move(float dt)
    {
        var t = Math.Clamp(dt * speed, 0f, 1f);
        var p = transform.position;
        p.Y += (characterHeight - p.Y) * t;
        transform.position = p;
        lastPosition = p;

        if (characterHeight > 0f && platformBounds.size != Vector3.Zero && characterHeightCollisionReference is not null
            && characterHeightCollisionReference.position.Z - platformBounds.max.Z > 0f)
        {
            characterHeight = 0f;
            touchedGroundEffect?.Emit(5);
            platformBounds = default;
        }

        p.X += (LaneWidth * lane - p.X) * t;
        p.Y += (characterHeight - p.Y) * t;
        p.Z += Math.Clamp(dt, 0f, 1f) * runningSpeed * speed;
        transform.position = p;
        // A paused frame has no time: the speed measured before it stands.
        if (dt > 0f) currentSpeed = (p.Z - lastPosition.Z) / dt;

        if (_state == GameState.Running && Db is { } db)
        {
            db.runningDistance += 1;
            db.runningSeconds += Time.unscaledDeltaTime;
        }
    }

    private void GroundEffects()
    {
        if (animator is null) return;
        var info = animator.GetCurrentAnimatorStateInfo(0);
        if ((info.IsName("Jump") && info.normalizedTime > 0.85f || info.IsName("SlideRight") || info.IsName("SlideLeft"))
            && characterHeight == 0f)
            touchedGroundEffect?.Emit(5);
        if (characterHeight != 0f) return;
        if (info.IsName("Running")) stepOnGroundEffect?.Emit(2);
        else if (stepOnGroundEffect is { isPlaying: true } steps) steps.Stop();
    }

    // ---- operations bound to the runner's buttons ----

    public void StartGame()
    {
        if (_leaving) return;
        Audio?.PlayButtonClick();
        if (PlayerPrefs.GetInt(TutorialPlayedKey) != 0) StartRunning();
        else StartTutorial();
    }

    public void StartTutorial()
    {
        State = GameState.Tutorial;
        RunningTutorial.Instance?.StartTutorial();
        if (Db is { } db) db.ResetRunCounters();
    }

    public void StartRunning()
    {
        State = GameState.Running;
        var inter = InterSceneController.Instance;
        if (Db is { } db)
        {
            var resumed = inter.Mode == GameMode.Continue;
            db.runningDistance = resumed ? inter.Distance : 0;
            db.runningOranges = resumed ? inter.Orange : 0;
            db.runningSeconds = resumed ? inter.RunSeconds : 0f;
        }
        Cover?.FadeOut(2f, null, 1f);
        if (Spawner is { } s) s.distanceToSpawn = 200;
    }

    /// <summary>
    /// The run after a continue. NOTE: it stays ComingFromContinue (the saved distance shown, not counting, no
    /// steering, no crashes) until the loading cover has faded, and only then runs: a run that starts under the
    /// cover is played blind. The fresh street is laid at once, in one piece, while the cover still hides it.
    /// </summary>
    public void StartComingFromContinue()
    {
        State = GameState.ComingFromContinue;
        var inter = InterSceneController.Instance;
        if (Db is { } db)
        {
            db.runningDistance = inter.Distance;
            db.runningOranges = inter.Orange;
            db.runningSeconds = inter.RunSeconds;
        }
        if (Spawner is { } s)
        {
            s.distanceToSpawn = 350;
            s.Step();
        }
        if (Cover is { } cover) cover.FadeOut(2f, OnContinueCoverGone, 1f);
        else StartRunning();
    }

    private void OnContinueCoverGone()
    {
        if (_state == GameState.ComingFromContinue) StartRunning();
    }

    public void StartRunningFromTutorial()
    {
        State = GameState.Running;
        if (Db is { } db) db.ResetRunCounters();
        if (Spawner is { } s) s.distanceToSpawn = 350;
    }

    public void StartTesting() => State = GameState.Testing;

    /// <summary>Pauses a run or the tutorial; in any other state (a crash's offer, the game over) nothing happens.</summary>
    public void PauseGame()
    {
        if (!CanPause) return;
        // The game's sounds stop with it; the click of the pause button, started after, is heard.
        Audio?.PauseAllSounds();
        Audio?.PlayButtonClick();
        _pausedFrom = _state == GameState.Tutorial ? GameState.Tutorial : GameState.Running;
        State = GameState.Paused;
    }

    /// <summary>
    /// Back to the run. NOTE: a tutorial paused half-way resumes as the tutorial: going on as a plain run would leave
    /// the lesson unfinished for good, its panels on screen and later swipes unable to finish it.
    /// </summary>
    public void ResumeGame()
    {
        if (!CanResume) return;
        Audio?.ResumeAllSounds();
        Audio?.PlayButtonClick();
        State = _pausedFrom;
    }

    /// <summary>Whether the pause button can stop the game now.</summary>
    public bool CanPause => (_state is GameState.Running or GameState.Tutorial) && !_leaving;

    /// <summary>Whether the pause menu can go back to the game: not once the player has chosen to leave it.</summary>
    public bool CanResume => _state == GameState.Paused && !_leaving;

    /// <summary>
    /// Set once a continue, a restart or the way out is under way: the menus stay on screen under the loading cover
    /// until the scene goes, and a second press there must not spend another continue, record a continued run as
    /// over, or send the player somewhere else.
    /// </summary>
    public bool Leaving => _leaving;

    public void RestartGame()
    {
        if (_leaving) return;
        InterSceneController.Instance.Mode = GameMode.NewGame;
        Audio?.PlayButtonClick();
        Ask("Reiniciar", "Tem certeza que deseja reiniciar ?", answer =>
        {
            Audio?.PlayButtonClick();
            if (answer != 0 || _leaving) return;
            _leaving = true;
            Time.timeScale = 1f;
            AfterLoadingShown(ReloadRunner);
        });
    }

    public void ExitGame()
    {
        if (_leaving) return;
        Audio?.PlayButtonClick();
        Time.timeScale = 1f;
        Ask("Sair", "Tem certeza que deseja sair ?", answer =>
        {
            Audio?.PlayButtonClick();
            if (answer != 0 || _leaving) return;
            _leaving = true;
            Ui?.CallTransition(TransitionNames.SceneShowLoading);
            CallPreviousScene("Carregando");
            Time.timeScale = 1f;
        });
    }

    private void Ask(string title, string message, Action<int> answer)
    {
        // Without a dialog to ask with there is nobody to confirm: nothing happens.
        Ui?.ShowMessage(title, message, null, ["Sim", "Não"], answer);
        if (_state == GameState.Paused) Time.timeScale = 0f;
    }

    /// <summary>The continue was granted (one continue already taken): the run goes on in a fresh street.</summary>
    public void AdWatched()
    {
        if (_leaving) return;
        _leaving = true;
        var inter = InterSceneController.Instance;
        inter.Distance = Db?.runningDistance ?? 0;
        inter.Orange = Db?.runningOranges ?? 0;
        inter.RunSeconds = Db?.runningSeconds ?? 0f;
        inter.Mode = GameMode.Continue;
        Audio?.PlayButtonClick();
        Time.timeScale = 1f;
        AfterLoadingShown(ReloadRunner);
    }

    private void AfterLoadingShown(Action then)
    {
        if (Ui is { } ui) ui.CallTransition(TransitionNames.SceneShowLoading, 0f, then);
        else then();
    }

    private void ReloadRunner() => CallSceneAsync(RunnerScene.Name, "Carregando", LoadSceneMode.Single, null, forceReload: true);

    public void GameOver()
    {
        if (!_leaving) State = GameState.GameOver;
    }

    public void Continue() => State = GameState.Continue;

    // ---- steering ----

    public void OnSwipe(SwipeData data)
    {
        if (!IsSteering) return;
        switch (data.Direction)
        {
            case SwipeDirection.Up: Jump(); break;
            case SwipeDirection.Down: Slide(); break;
            case SwipeDirection.Left: GoLeft(); break;
            case SwipeDirection.Right: GoRight(); break;
        }
    }

    public void GoRight() => Strafe(+1, "StrafeRight", 1f, RunningTutorialState.Right, RunningTutorialState.Jump);

    public void GoLeft() => Strafe(-1, "StrafeLeft", 0f, RunningTutorialState.Left, RunningTutorialState.Right);

    private void Strafe(int step, string trigger, float jumpStrafe, RunningTutorialState asked, RunningTutorialState next)
    {
        if (!IsSteering) return;
        var info = CurrentAnimatorState;
        if (Math.Abs(lane + step) <= 1)
        {
            previousLane = lane;
            lane += step;
            if (info.IsName("Running")) animator!.SetTrigger(trigger);
            else if (info.IsName("Jump") && info.normalizedTime > 0.5f) animator!.SetFloat("JumpStrafe", jumpStrafe);
        }
        AdvanceTutorial(asked, next);
    }

    public void Jump()
    {
        if (!IsSteering) return;
        var info = CurrentAnimatorState;
        if (!info.IsName("Jump"))
        {
            animator?.SetTrigger("Jump");
            animator?.SetFloat("JumpStrafe", 0.5f);
        }
        else if (info.normalizedTime > 0.5f) animator!.Play("Jump", 0, 0f);
        AdvanceTutorial(RunningTutorialState.Jump, RunningTutorialState.Slide);
    }

    public void Slide()
    {
        if (!IsSteering) return;
        animator?.SetTrigger(lane == -1 ? "SlideLeft" : "SlideRight");
        if (_state == GameState.Tutorial) RunningTutorial.Instance?.DoneDown();
    }

    public void GoPreviousLane() => lane = previousLane;

    private AnimatorStateInfo CurrentAnimatorState => animator?.GetCurrentAnimatorStateInfo(0) ?? default;

    private void AdvanceTutorial(RunningTutorialState asked, RunningTutorialState next)
    {
        if (_state != GameState.Tutorial || RunningTutorial.Instance is not { } tutorial) return;
        if (tutorial.State == asked) tutorial.State = next;
    }

    int IStreetRunner.runnerState => (int)_state;

    public void Inspect(Utf8JsonWriter writer)
    {
        writer.WriteString("State", _state.ToString());
        writer.WriteNumber("Lane", lane);
        writer.WriteNumber("runningSpeed", runningSpeed);
        var p = transform.position;
        writer.WriteStartArray("position");
        writer.WriteNumberValue(MathF.Round(p.X, 3));
        writer.WriteNumberValue(MathF.Round(p.Y, 3));
        writer.WriteNumberValue(MathF.Round(p.Z, 3));
        writer.WriteEndArray();
        writer.WriteNumber("characterHeight", MathF.Round(characterHeight, 3));
    }
}
