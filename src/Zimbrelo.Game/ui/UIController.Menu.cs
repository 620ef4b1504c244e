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

    /// <summary>The menu button the keyboard chose, or −1 while the player has not used the keys.</summary>
    private int menuFocus = -1;

    private System.Numerics.Vector3 lastMouse;

    /// <summary>The avatar mode's orange count (kept hidden: the stock never runs out).</summary>
    public Text? orangeText;

    /// <summary>The avatar button of the main menu.</summary>
    public void MenuShowAvatarMode()
    {
        ButtonSound();
        LeaveFor("Avatar");
    }

    /// <summary>The runner button of the main menu.</summary>
    public void MenuShowRunningMode()
    {
        ButtonSound();
        LeaveFor("Runner");
    }

    /// <summary>The face filter button of the main menu.</summary>
    public void MenuShowFaceMode()
    {
        ButtonSound();
        StateStartFaceAR();
    }

    /// <summary>The leaderboard button of the main menu.</summary>
    public void MenuShowLeaderBoard() => GameDatabaseController.Instance?.ShowLeaderBoard(); // which clicks itself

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
    /// Back (Esc, or the gamepad's B) on the main menu itself asks to quit. A screen over the menu (a question,
    /// help, the leaderboards, the news) takes the key first and closes on its own, after every Update.
    /// </summary>
    private void MenuKeys()
    {
        if (mode != UIMode.Menu || leaving) return;
        // The mouse moving takes over from the keys: only one button looks chosen at a time.
        var mouse = Input.mousePosition;
        if (mouse != lastMouse)
        {
            lastMouse = mouse;
            SetMenuFocus(-1);
        }
        var back = Input.GetKeyDown(KeyCode.Escape) || Input.GetGamepadButtonDown(GamepadButton.East);
        var shift = Input.GetKey(KeyCode.LeftShift) || Input.GetKey(KeyCode.RightShift);
        var next = Input.GetKeyDown(KeyCode.DownArrow) || Input.GetKeyDown(KeyCode.RightArrow) || (Input.GetKeyDown(KeyCode.Tab) && !shift)
                   || Input.GetGamepadButtonDown(GamepadButton.DpadDown) || Input.GetGamepadButtonDown(GamepadButton.DpadRight);
        var previous = Input.GetKeyDown(KeyCode.UpArrow) || Input.GetKeyDown(KeyCode.LeftArrow) || (Input.GetKeyDown(KeyCode.Tab) && shift)
                       || Input.GetGamepadButtonDown(GamepadButton.DpadUp) || Input.GetGamepadButtonDown(GamepadButton.DpadLeft);
        var alt = Input.GetKey(KeyCode.LeftAlt) || Input.GetKey(KeyCode.RightAlt);
        var press = (Input.GetKeyDown(KeyCode.Return) && !alt) || Input.GetKeyDown(KeyCode.Space) || Input.GetGamepadButtonDown(GamepadButton.South);
        if (!back && !next && !previous && !press) return;
        if (MessagDialogBox.holdsKeys || helpingCanvas.activeSelf || (newsPopup?.activeSelf ?? false) || LeaderboardsOverlay.IsShowing) return;
        if (back) MenuAskQuit();
        else if (next || previous) MoveMenuFocus(next ? 1 : -1);
        else if (menuFocus >= 0 && menuFocus < menuButtons.Length && menuButtons[menuFocus].IsInteractable()) menuButtons[menuFocus].OnSubmit();
    }

    /// <summary>Moves the keyboard's choice to the next (or previous) menu button that can be pressed, going round.</summary>
    private void MoveMenuFocus(int step)
    {
        var count = menuButtons.Length;
        if (count == 0) return;
        var at = menuFocus < 0 ? (step > 0 ? -1 : count) : menuFocus;
        for (var tries = 0; tries < count; tries++)
        {
            at = ((at + step) % count + count) % count;
            if (!menuButtons[at].gameObject.activeInHierarchy || !menuButtons[at].IsInteractable()) continue;
            SetMenuFocus(at);
            return;
        }
    }

    private void SetMenuFocus(int index)
    {
        if (index == menuFocus) return;
        if (menuFocus >= 0 && menuFocus < menuButtons.Length) menuButtons[menuFocus].focused = false;
        menuFocus = index;
        if (index >= 0) menuButtons[index].focused = true;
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
        CallTransition("SceneShowLoading");
        CallTransition("MainMenuHide", 0f, () => CallSceneAsync(scene, "Carregando", LoadSceneMode.Single));
    }

    /// <summary>The click of a menu button.</summary>
    private static void ButtonSound() => AudioController.Instance?.PlayButtonClick();
}
