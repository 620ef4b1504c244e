using System.Text.Json;
using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>
/// The start of the avatar scenes: cover the screen, bring in the shared scenes in the mode's order
/// (reusing a UI that is already there), set the UI mode and hand over to play. It also carries those modes'
/// scene changes (restart, back). The runner and its editor start through their own controller.
/// </summary>
public sealed class ModeSceneBoot : ParentController, IInspectable
{
    public ModeScene kind;

    /// <summary>The full-screen cover shown until the shared scenes are in.</summary>
    public GameObject? blankBeforeLoading;

    /// <summary>True once the shared scenes are in and play can start.</summary>
    public bool Ready { get; private set; }

    private IBlankCover? Cover => blankBeforeLoading?.GetComponent<IBlankCover>();

    protected override void Start()
    {
        if (Cover is { } cover) cover.alpha = 1f;
        CallSceneAsync(DatabaseScene.Name, "Carregando", LoadSceneMode.Additive, OnDatabaseLoaded);
    }

    private void OnDatabaseLoaded()
    {
        CallSceneAsync(UIScene.Name, "Carregando", LoadSceneMode.Additive, OnUiLoaded, bypass: UIController.Instance is not null);
    }

    private void OnUiLoaded()
    {
        var ui = UIController.Instance;
        switch (kind)
        {
            case ModeScene.Avatar:
                if (ui is not null) ui.Mode = UIMode.Avatar;
                GameDatabaseController.Instance?.Initialize();
                break;
        }
        CallSceneAsync(InterSceneScene.Name, "Carregando", LoadSceneMode.Additive, () =>
        {
            Cover?.FadeOut(2f, null, 0f);
            AudioController.Instance?.PlayTrack(AudioController.AvatarTrack);
            Ready = true;
        });
    }

    private void AfterTransition(string name, Action then)
    {
        var ui = UIController.Instance;
        if (ui is null) then();
        else ui.CallTransition(name, 0f, then);
    }

    /// <summary>Avatar: face tracking started; a direct load that leaves the recorded scene alone.</summary>
    public void StartFaceTracking() => SceneManager.LoadSceneAsync("FaceAR", LoadSceneMode.Single);

    /// <summary>Avatar: back confirmed before a fight; a direct load of the menu.</summary>
    public void BackToMenu() => SceneManager.LoadSceneAsync("MainMenu", LoadSceneMode.Single);

    /// <summary>Avatar: restart confirmed.</summary>
    public void RestartAvatar() =>
        AfterTransition(TransitionNames.SceneShowLoading, () => CallSceneAsync(AvatarARScene.Name, "Carregando", LoadSceneMode.Single, null, forceReload: true));

    /// <summary>Avatar: play the runner.</summary>
    public void PlayRunner() => CallSceneAsync(RunnerScene.Name, "Carregando", LoadSceneMode.Single);

    public void Inspect(Utf8JsonWriter writer)
    {
        writer.WriteString("Kind", kind.ToString());
        writer.WriteBoolean("Ready", Ready);
    }
}
