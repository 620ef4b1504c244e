/*
 * Runs the lesson as a small state machine: setting State stores the step and calls Enter, which
 * fades the panels to match. Awake sets Idle, StartTutorial leads to Left after a pause, and the
 * Done methods move on from there. Each of them checks for its own step first, so a swipe out of
 * turn changes nothing.
 */
using System.Collections;
using System.Text.Json;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// The first run's lesson: panels ask for the four swipes in turn (left, right, up, down); the last one starts the
/// real run and remembers that the lesson was given. Lives on the runner HUD's tutorial panel.
/// </summary>
public sealed class RunningTutorial : Base, IInspectable
{
    private static readonly SceneSingleton<RunningTutorial> Single = new();

    private RunningTutorialState _state;

    public GameObject? title;
    public GameObject? left;
    public GameObject? right;
    public GameObject? up;
    public GameObject? down;
    public GameObject? instructions;
    public GameObject? goodLuck;
    public RunningControl? runningControl;

    /// <summary>The runner HUD's tutorial, or null when there is none.</summary>
    public static RunningTutorial? Instance => Single.Instance;

    /// <summary>
    /// Steps are changed through this setter and not through the field, since the panels follow
    /// only when Enter runs.
    /// </summary>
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
        // The result may be null; DoneDown then falls back on RunningControl.Instance.
        runningControl = FindObjectOfType<RunningControl>();
        State = RunningTutorialState.Idle;
    }

    /// <summary>Starts the lesson: a moment of plain running, then the first panel.</summary>
    public void StartTutorial() => StartCoroutine(StartRoutine());

    private IEnumerator StartRoutine()
    {
        // State is still Idle during this pause, so swipes made now do not advance the lesson.
        yield return new WaitForSeconds(2.5f);
        base.FadeIn(gameObject, false, null);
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
        // The run starts only from the Slide step, and moving on to Finished makes a second down
        // swipe return here.
        if (_state != RunningTutorialState.Slide) return;
        (runningControl ?? RunningControl.Instance)?.StartRunningFromTutorial();
        State = RunningTutorialState.Finished;
        // Written only after the fourth swipe, so a lesson broken off earlier is not remembered as
        // played.
        PlayerPrefs.SetInt(RunningControl.TutorialPlayedKey, 1);
    }

    private void Enter(RunningTutorialState state)
    {
        switch (state)
        {
            case RunningTutorialState.Idle:
                // Alpha is set directly, without a fade, so the panels are hidden from the start;
                // one without a CanvasGroup is passed over.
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
                // The title fades out already with the last request, while the three earlier steps
                // keep it shown.
                Show(down, left, right, up, title: false);
                break;
            case RunningTutorialState.Finished:
                foreach (var panel in new[] { left, right, up, down, title }) FadePanelOut(panel, false, null);
                // The closing texts run as nested callbacks, each step starting when the one
                // before reports its end: instructions in, Wait(4f), out, then goodLuck in,
                // Wait(2f), out.
                FadePanelIn(instructions, false, () => Wait(4f, () => FadePanelOut(instructions, false, () =>
                    FadePanelIn(goodLuck, false, () => Wait(2f, () => FadePanelOut(goodLuck, false, null))))));
                break;
        }
    }

    private void Show(GameObject? asked, GameObject? a, GameObject? b, GameObject? c, bool title)
    {
        // The other three panels are faded out whichever step came before, so Show needs no
        // knowledge of the previous one.
        FadePanelIn(asked, false, null);
        FadePanelOut(a, false, null);
        FadePanelOut(b, false, null);
        FadePanelOut(c, false, null);
        if (title) FadePanelIn(this.title, false, null);
        else FadePanelOut(this.title, false, null);
    }

    private static CanvasGroup? Group(GameObject? panel) => panel?.GetComponent<CanvasGroup>();

    // Panels that are not there are skipped, and a chain through them goes on at once.
    private void FadePanelIn(GameObject? panel, bool skip, Action? finished)
    {
        if (panel is null) finished?.Invoke();
        else base.FadeIn(panel, skip, finished);
    }

    private void FadePanelOut(GameObject? panel, bool skip, Action? finished)
    {
        if (panel is null) finished?.Invoke();
        else base.FadeOut(panel, skip, finished);
    }

    public void Inspect(Utf8JsonWriter writer) => writer.WriteString("State", _state.ToString());
}
