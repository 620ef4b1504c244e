using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

public partial class UIController
{
    /// <summary>The fight's countdown ("3", "2", "1", then the go text).</summary>
    public Text? countdownText;

    /// <summary>The result screen; its label holds the result.</summary>
    public GameObject? gameOverMessage;

    /// <summary>The life bars; the horizontal scale is the life left.</summary>
    public Image? playerLifeProgressBar, trovelimLifeProgressBar;

    /// <summary>The seconds left in the fight.</summary>
    public Text? timerText;

    /// <summary>The small microphone on the avatar HUD, shown while Vumbo listens.</summary>
    public GameObject? avatarMicIcon;

    /// <summary>The microphone's disc: orange while Vumbo hears the player (green would vanish on the curtain).</summary>
    public Image? avatarMicDisc;

    /// <summary>The red flash over the screen when Vumbo lands a blow; only its alpha changes.</summary>
    public Image? bloodDamageImage;

    /// <summary>Lights the microphone icon while the player is heard, so talking to Vumbo visibly reaches him.</summary>
    public void AvatarMicHearing(bool hearing)
    {
        if (avatarMicDisc is not null) avatarMicDisc.color = hearing ? GamePalette.Orange : GamePalette.Glass;
    }

    public void FightSetCountdownText(string text)
    {
        if (countdownText is not null) countdownText.text = text;
    }

    public void FightUpdatePlayerLife(float life) => SetBar(playerLifeProgressBar, life);

    public void FightUpdateTrovelimLife(float life) => SetBar(trovelimLifeProgressBar, life);

    private static void SetBar(Image? bar, float fraction)
    {
        if (bar is null) return;
        var t = bar.rectTransform;
        t.localScale = t.localScale with { X = fraction };
    }

    public void FightUpdateTimer(int timer)
    {
        if (timerText is not null) timerText.text = NumberTexts.Of(timer);
    }

    public void FightShowGameOverMessage(string message)
    {
        if (gameOverMessage?.GetComponentInChildren<Text>(true) is { } label) label.text = message;
    }

    /// <summary>The fight button: starts the countdown, or cancels it while it runs.</summary>
    public void FightStart() => AvatarController.Instance?.FightStart();

    /// <summary>The result screen's close button: the fight HUD goes and Vumbo stands idle again.</summary>
    public void FightCloseGameOverMessage()
    {
        fightingCanvas.gameObject.SetActive(false);
        if (AvatarController.Instance is { } avatar) avatar.currentState = AvatarController.State.AvatarSpawned;
    }

    public bool FightHudShowing => fightingCanvas.gameObject.activeInHierarchy;
}
