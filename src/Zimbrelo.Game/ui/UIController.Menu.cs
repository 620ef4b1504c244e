using System.Globalization;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

public partial class UIController
{
    /// <summary>The oranges a player has for throwing; the stock never runs out.</summary>
    public const int OrangeStock = 25;

    /// <summary>The main menu's face filter button; offered only where faces can be tracked.</summary>
    public GameObject? faceARMenuButton;

    /// <summary>The main menu's buttons in the order the keyboard walks them (a switched-off one is skipped).</summary>
    public MenuButton[] menuButtons = [];

    /// <summary>The main menu's keys: "Corre, zuco!" highlighted when it opens, Esc asks to quit.</summary>
    public FocusGroup? menuKeys;

    /// <summary>The avatar mode's orange count (kept hidden: the stock never runs out).</summary>
    public Text? orangeText;

    /// <summary>The avatar button of the main menu.</summary>
    public void MenuShowAvatarMode()
    {
        ButtonSound();
        LeaveFor(AvatarScene.Name);
    }

    /// <summary>The runner button of the main menu.</summary>
    public void MenuShowRunningMode()
    {
        ButtonSound();
        LeaveFor(RunnerScene.Name);
    }

    /// <summary>The face filter button of the main menu.</summary>
    public void MenuShowFaceMode()
    {
        ButtonSound();
        StateStartFaceAR();
    }

    /// <summary>The leaderboard button of the main menu.</summary>
    public void MenuShowLeaderBoard() => GameDatabaseController.Instance?.ShowLeaderBoard(); // which clicks itself

    /// <summary>The gear of the main menu: the settings screen.</summary>
    public void MenuShowSettings()
    {
        ButtonSound();
        SettingsScreen.Show();
    }

    /// <summary>The gear of the runner's pause menu: the settings screen over the pause.</summary>
    public void RunningShowSettings()
    {
        ButtonSound();
        SettingsScreen.Show();
    }

    /// <summary>Esc on the main menu: asks whether to leave the game, and quits on "Sim".</summary>
    public void MenuAskQuit()
    {
        ButtonSound();
        ShowMessage("Sair", "Tem certeza que deseja sair ?", null, ["Sim", "Não"], index =>
        {
            if (index == 0) Application.Quit();
        });
    }

    /// <summary>
    /// Puts the main menu on the focus stack: its buttons in the order the keys walk them, the runner's first,
    /// and Esc (the gamepad's B) asking to quit. A screen over the menu (a question, help, the leaderboards, the
    /// news) lies above it on the stack and takes the keys first.
    /// </summary>
    public void MenuSetUpKeys(GameObject menuRoot)
    {
        menuKeys = FocusGroup.AddTo(menuRoot, FocusLevel.Screen, MenuAskQuit, menuButtons);
        // On its way out the menu takes no second choice.
        menuKeys.keys = _ => leaving;
    }

    /// <summary>Offers the face filter exactly where faces can be tracked, and help explains it exactly there.</summary>
    public void MenuCheckAR()
    {
        var faces = DetermineIfFaceTrackingSupported();
        faceARMenuButton?.SetActive(faces);
        HelpShowPages(faces);
    }

    public void ScoreRefreshUI() => ScoreUpdateOranges(OrangeStock);

    /// <summary>Writes the count to the orange label and keeps the label hidden.</summary>
    public void ScoreUpdateOranges(int oranges)
    {
        if (orangeText is null) return;
        orangeText.gameObject.SetActive(false);
        orangeText.text = oranges.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Leaves the menu (or the plain avatar scene) for a mode: the loading cover and the menu's way out start
    /// together, and the mode's scene replaces the loaded ones once the way out has waited its time.
    /// </summary>
    private void LeaveFor(string scene)
    {
        // NOTE: a second press before the buttons lock (a double tap) would queue a second load of the scene.
        if (leaving) return;
        leaving = true;
        CallTransition(TransitionNames.SceneShowLoading);
        CallTransition(TransitionNames.MainMenuHide, 0f, () => CallSceneAsync(scene, "Carregando", LoadSceneMode.Single));
    }

    /// <summary>The click of a menu button.</summary>
    private static void ButtonSound() => AudioController.Instance?.PlayButtonClick();
}
