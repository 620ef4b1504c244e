using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>The main menu's controller: covers the screen, brings in the shared scenes one after another and then hands the screen to the UI.</summary>
public sealed class MenuController : ParentController
{
    /// <summary>The full-screen cover shown until the shared scenes are in.</summary>
    public GameObject? blankBeforeLoading;

    /// <summary>True once the boot has handed over to the UI.</summary>
    public bool Booted { get; private set; }

    private IBlankCover? Cover => blankBeforeLoading?.GetComponent<IBlankCover>();

    protected override void Start()
    {
        if (Cover is { } cover) cover.alpha = 1f;
        CallSceneAsync(DatabaseScene.Name, "Carregando", LoadSceneMode.Additive, OnDatabaseLoaded);
    }

    private void OnDatabaseLoaded() => CallSceneAsync(InterSceneScene.Name, "Now loading...", LoadSceneMode.Additive, OnInterSceneLoaded);

    private void OnInterSceneLoaded()
    {
        var inter = InterSceneController.Instance;
        inter.Mode = GameMode.NewGame;
        inter.Continues = InterSceneController.ContinuesPerGame;
        CallSceneAsync(UIScene.Name, "Carregando", LoadSceneMode.Additive, OnUiLoaded);
    }

    private void OnUiLoaded()
    {
        // The online services start here (remote configuration and news), in the background, before anything is shown.
        FirebaseController.Instance?.Initialize();
        if (Application.systemLanguage != SystemLanguage.Portuguese) TranslateText();
        Cover?.FadeOut(2f, null, 0f);
        AudioController.Instance?.PlayTrack(AudioController.MenuTrack);
        var ui = UIController.Instance;
        if (ui is not null)
        {
            ui.CallTransition(TransitionNames.MainMenuShow);
            ui.ScoreRefreshUI();
            ui.Mode = UIMode.Menu;
            ui.MenuCheckAR();
        }
        Booted = true;
    }
}
