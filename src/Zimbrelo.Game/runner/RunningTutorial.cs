using System.Collections;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// The first run's lesson: panels ask for the four swipes in turn (left, right, up, down); the last one starts the
/// real run and remembers that the lesson was given. Lives on the runner HUD's tutorial panel.
/// </summary>
public sealed class RunningTutorial : ParentController, IInspectable
{
    public const float FadeSeconds = 0.4f;

    private sealed class Slot
    {
        public RunningTutorial? instance;
    }

    private static readonly PerHost<Slot> Cached = new(static () => new Slot());

    private RunningTutorialState _state;

    public GameObject? title;
    public GameObject? left;
    public GameObject? right;
    public GameObject? up;
    public GameObject? down;
    public GameObject? instructions;
    public GameObject? goodLuck;
    public RunningControl? runningControl;

    private readonly Dictionary<GameObject, Coroutine> _fades = new();

    /// <summary>The runner HUD's tutorial, or null when there is none.</summary>
    public static RunningTutorial? Instance
    {
        get
        {
            var slot = Cached.Value;
            if (IsDestroyed(slot.instance)) slot.instance = FindObjectOfType<RunningTutorial>();
            return slot.instance;
        }
    }

    public RunningTutorialState State
    {
        get => _state;
        set
        {
            _state = value;
            Enter(value);
        }
    }

    protected override void Awake()
    {
        runningControl = FindObjectOfType<RunningControl>();
        State = RunningTutorialState.Idle;
    }

    /// <summary>Starts the lesson: a moment of plain running, then the first panel.</summary>
    public void StartTutorial() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        yield return new WaitForSeconds(2.5f);
        FadeIn(gameObject, false, null);
        State = RunningTutorialState.Left;
    }

    public void DoneLeft()
    {
        if (_state == RunningTutorialState.Left) State = RunningTutorialState.Right;
    }

    public void DoneRight()
    {
        if (_state == RunningTutorialState.Right) State = RunningTutorialState.Jump;
    }

    public void DoneUp()
    {
        if (_state == RunningTutorialState.Jump) State = RunningTutorialState.Slide;
    }

    public void DoneDown()
    {
        if (_state != RunningTutorialState.Slide) return;
        (runningControl ?? RunningControl.Instance)?.StartRunningFromTutorial();
        State = RunningTutorialState.Finished;
        PlayerPrefs.SetInt(RunningControl.TutorialPlayedKey, 1);
    }

    private void Enter(RunningTutorialState state)
    {
        switch (state)
        {
            case RunningTutorialState.Idle:
                foreach (var panel in new[] { left, right, up, down, title, goodLuck, instructions })
                    if (Group(panel) is { } g) g.alpha = 0f;
                break;
            case RunningTutorialState.Left:
                Show(left, right, up, down, title: true);
                break;
            case RunningTutorialState.Right:
                Show(right, left, up, down, title: true);
                break;
            case RunningTutorialState.Jump:
                Show(up, left, right, down, title: true);
                break;
            case RunningTutorialState.Slide:
                Show(down, left, right, up, title: false);
                break;
            case RunningTutorialState.Finished:
                foreach (var panel in new[] { left, right, up, down, title }) FadeOut(panel, false, null);
                FadeIn(instructions, false, () => Wait(4f, () => FadeOut(instructions, false, () =>
                    FadeIn(goodLuck, false, () => Wait(2f, () => FadeOut(goodLuck, false, null))))));
                break;
        }
    }

    private void Show(GameObject? asked, GameObject? a, GameObject? b, GameObject? c, bool title)
    {
        FadeIn(asked, false, null);
        FadeOut(a, false, null);
        FadeOut(b, false, null);
        FadeOut(c, false, null);
        if (title) FadeIn(this.title, false, null);
        else FadeOut(this.title, false, null);
    }

    private static CanvasGroup? Group(GameObject? panel) => panel?.GetComponent<CanvasGroup>();

    // ---- eased fades of the panels' canvas groups on the game clock ----

    public void FadeIn(GameObject? panel, bool skip, Action? finished) => Fade(panel, 1f, skip, finished);

    public void FadeOut(GameObject? panel, bool skip, Action? finished) => Fade(panel, 0f, skip, finished);

    public void Wait(float seconds, Action? finished) => StartCoroutine(WaitRoutine(seconds, finished));

    private static IEnumerator WaitRoutine(float seconds, Action? finished)
    {
        yield return new WaitForSeconds(seconds);
        finished?.Invoke();
    }

    private void Fade(GameObject? panel, float to, bool skip, Action? finished)
    {
        if (Group(panel) is not { } group)
        {
            finished?.Invoke();
            return;
        }
        if (_fades.Remove(panel!, out var running)) StopCoroutine(running);
        if (skip)
        {
            group.alpha = to;
            finished?.Invoke();
            return;
        }
        _fades[panel!] = StartCoroutine(FadeRoutine(panel!, group, to, finished));
    }

    private IEnumerator FadeRoutine(GameObject panel, CanvasGroup group, float to, Action? finished)
    {
        var from = group.alpha;
        for (var t = 0f; t < FadeSeconds; t += Time.deltaTime)
        {
            var k = t / FadeSeconds;
            group.alpha = from + (to - from) * k * k * (3f - 2f * k);
            yield return null;
        }
        group.alpha = to;
        _fades.Remove(panel);
        finished?.Invoke();
    }

    public void Inspect(Utf8JsonWriter writer) => writer.WriteString("State", _state.ToString());
}
