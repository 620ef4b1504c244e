using System.Text.Json;
using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>
/// The start of a mode scene: cover the screen, bring in the shared scenes in the mode's order (reusing a UI
/// that is already there), set the UI mode and hand over to play. It also carries the mode's scene changes
/// (continue, restart, back) so a mode can be entered and left before its own controller takes these over.
/// </summary>
public sealed class ModeSceneBoot : ParentController, IInspectable
{
    public ModeScene kind;

    /// <summary>The full-screen cover shown until the shared scenes are in.</summary>
    public GameObject? blankBeforeLoading;

    /// <summary>True once the shared scenes are in and play can start.</summary>
    public bool Ready { get; private set; }

    /// <summary>The runner came back from a granted continue and starts running at once.</summary>
    public bool StartedFromContinue { get; private set; }

    private IBlankCover? Cover => blankBeforeLoading?.GetComponent<IBlankCover>();

    protected override void Start()
    {
        if (Cover is { } cover) cover.alpha = 1f;
        CallSceneAsync("Database", "Carregando", LoadSceneMode.Additive, OnDatabaseLoaded);
    }

    private void OnDatabaseLoaded()
    {
        if (kind == ModeScene.Editor)
        {
            Ready = true;
            return;
        }
        CallSceneAsync("UI", "Carregando", LoadSceneMode.Additive, OnUiLoaded, bypass: UIController.Instance is not null);
    }

    private void OnUiLoaded()
    {
        var ui = UIController.Instance;
        switch (kind)
        {
            case ModeScene.Runner:
                if (ui is not null)
                {
                    ui.Mode = UIMode.Running;
                    ui.CallTransition("RunningMenu");
                }
                StartRunner();
                return;
            case ModeScene.Avatar:
                if (ui is not null) ui.Mode = UIMode.Avatar;
                GameDatabaseController.Instance?.Initialize();
                break;
            case ModeScene.Face:
                if (ui is not null) ui.Mode = UIMode.FaceAvatar;
                GameDatabaseController.Instance?.Initialize();
                ui?.CallTransition("FaceARShowButtons");
                break;
        }
        CallSceneAsync("InterScene", "Carregando", LoadSceneMode.Additive, () =>
        {
            Cover?.FadeOut(2f, null, 0f);
            Ready = true;
        });
    }

    private void StartRunner()
    {
        var inter = InterSceneController.Instance;
        var db = GameDatabaseController.Instance;
        if (inter.Mode == GameMode.Continue)
        {
            StartedFromContinue = true;
            if (db is not null)
            {
                db.runningDistance = inter.Distance;
                db.runningOranges = inter.Orange;
            }
        }
        else
        {
            Cover?.FadeOut(2f, null, 0f);
            if (db is not null)
            {
                db.runningDistance = 0;
                db.runningOranges = 0;
            }
        }
        Ready = true;
    }

    private void AfterTransition(string name, Action then)
    {
        var ui = UIController.Instance;
        if (ui is null) then();
        else ui.CallTransition(name, 0f, then);
    }

    private void ReloadRunner() => CallSceneAsync("Runner", "Carregando", LoadSceneMode.Single, null, forceReload: true);

    /// <summary>Runner: the continue button was pressed; one continue is spent and the run goes on in a fresh scene.</summary>
    public void GrantContinue()
    {
        var inter = InterSceneController.Instance;
        inter.Continues--;
        var db = GameDatabaseController.Instance;
        inter.Distance = db?.runningDistance ?? 0;
        inter.Orange = db?.runningOranges ?? 0;
        inter.Mode = GameMode.Continue;
        Time.timeScale = 1f;
        AfterTransition("SceneShowLoading", ReloadRunner);
    }

    /// <summary>Runner: restart confirmed; a new game with every continue back.</summary>
    public void Restart()
    {
        InterSceneController.Instance.Mode = GameMode.NewGame;
        Time.timeScale = 1f;
        AfterTransition("SceneShowLoading", ReloadRunner);
    }

    /// <summary>Runner: exit confirmed; back to where the runner was entered from.</summary>
    public void Exit()
    {
        Time.timeScale = 1f;
        AfterTransition("SceneShowLoading", () => CallPreviousScene("Carregando"));
    }

    /// <summary>Avatar: face tracking started; a direct load that leaves the recorded scene alone.</summary>
    public void StartFaceTracking() => SceneManager.LoadSceneAsync("FaceAR", LoadSceneMode.Single);

    /// <summary>Avatar: back confirmed before a fight; a direct load of the menu.</summary>
    public void BackToMenu() => SceneManager.LoadSceneAsync("MainMenu", LoadSceneMode.Single);

    /// <summary>Avatar: restart confirmed.</summary>
    public void RestartAvatar() =>
        AfterTransition("SceneShowLoading", () => CallSceneAsync("AvatarAR", "Carregando", LoadSceneMode.Single, null, forceReload: true));

    /// <summary>Avatar: play the runner.</summary>
    public void PlayRunner() => CallSceneAsync("Runner", "Carregando", LoadSceneMode.Single);

    /// <summary>Face filter: back confirmed.</summary>
    public void Back()
    {
        UIController.Instance?.CallTransition("FaceARHideButtons");
        CallPreviousScene("Carregando");
    }

    public void Inspect(Utf8JsonWriter writer)
    {
        writer.WriteString("Kind", kind.ToString());
        writer.WriteBoolean("Ready", Ready);
    }
}
