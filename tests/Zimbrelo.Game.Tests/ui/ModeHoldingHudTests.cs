/*
 * Opens avatar mode from the menu, asks to leave by Escape or the back button, and answers the
 * question that follows. Answer 0 must lead to the main menu and answer 1 must stay in the mode.
 */
using Zimbrelo.Engine;
using Zimbrelo.Game;

namespace Zimbrelo.Game.Tests.UI;

/// <summary>The avatar and face modes have no play yet: a player who opens one can always get back to the menu.</summary>
public class ModeHoldingHudTests
{
    [Theory]
    [InlineData("MenuShowAvatarMode", "Avatar", "key", 0, "MainMenu")]
    [InlineData("MenuShowAvatarMode", "Avatar", "button", 0, "MainMenu")]
    [InlineData("MenuShowAvatarMode", "Avatar", "key", 1, "Avatar")]
    public void TheModeOffersAWayBackThroughTheLeaveQuestion(string menuButton, string scene, string how, int answer, string expected)
    {
        using var g = new GameTestHost(SystemLanguage.English);
        var input = new ScriptedInputSource();
        g.Host.InputSource = input;
        g.BootMenu();
        g.Host.StepFrames(60);
        Assert.True(UiFixture.Click(g.Host, menuButton));
        Assert.True(g.Host.StepUntil(() => g.Active == scene && UIController.Instance is { Mode: UIMode.Avatar }, 300));
        g.Host.StepFrames(30);

        if (how == "key")
        {
            input.Key(KeyCode.Escape);
            // Steps until the scripted key is finished, then once more so the game can react.
            g.Host.StepUntil(() => !input.Busy, 5);
            g.Host.Step();
        }
        else Assert.True(UiFixture.Click(g.Host, "StateBack"));

        var ui = g.Get<UIController>();
        Assert.True(ui.MessagDialogBox.IsOpen);
        Assert.Equal("Quit", ui.MessagDialogBox.Title);
        g.Press(answer);
        // The controller is looked up afresh each frame, because the scene may change under it. A
        // missing one just means waiting longer, up to 300 frames.
        g.Host.StepUntil(() => g.Active == expected && g.Find<UIController>() is { Mode: not UIMode.General }, 300);
        g.Host.StepFrames(5);
        Assert.Equal(expected, g.Active);
    }
}
