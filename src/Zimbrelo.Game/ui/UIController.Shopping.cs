/*
 * Turns presses on the shop's buttons into a closed shop plus one call on the current avatar.
 * Costume buttons go through Dress; the orange bag closes the shop itself and opens the message
 * dialog.
 */
using Zimbrelo.Engine;

namespace Zimbrelo.Game;

public partial class UIController
{
    /// <summary>The shop canvas's item list.</summary>
    public Shopping? shopping;

    /// <summary>
    /// Without a shopping list this does nothing, whereas hiding falls back to disabling the
    /// canvas.
    /// </summary>
    public void ShoppingCanvasShow() => shopping?.ShowCanvas();

    /// <summary>The avatar HUD's suit button opens the shop.</summary>
    public void ShoppingSuitButtonPressed() => ShoppingCanvasShow();

    /// <summary>
    /// The shop closes even when there is no avatar; only the relay is skipped then.
    /// </summary>
    private void Dress(Action<AvatarController> relay)
    {
        ShoppingCavasHide();
        if (AvatarController.Instance is { } avatar) relay(avatar);
    }

    public void ShoppingMaskButtonPressed() => Dress(static a => a.MaskButtonPressed());
    public void ShoppingSashButtonPressed() => Dress(static a => a.SashButtonPressed());
    public void ShoppingDefaultSuitButtonPressed() => Dress(static a => a.DefaultSuitButtonPressed());
    public void ShoppingMelvarButtonPressed() => Dress(static a => a.MelvarButtonPressed());
    public void ShoppingJokerButtonPressed() => Dress(static a => a.JokerButtonPressed());
    public void ShoppingMelvarLoveButtonPressed() => Dress(static a => a.MelvarLoveButtonPressed());
    public void ShoppingMelhorOsvilButtonPressed() => Dress(static a => a.MelhorOsvilButtonPressed());
    public void ShoppingGadoButtonPressed() => Dress(static a => a.GadoButtonPressed());

    /// <summary>The bag of oranges: its message every time; the stock never runs out, so it adds nothing.</summary>
    public void ShoppingOrangeButtonPressed()
    {
        ShoppingCavasHide();
        // The label list is new on each press, so ShowMessage can overwrite it with translations.
        ShowMessage("Parabéns", "Saco com 25 laranjas liberado", null, ["OK"], null);
        ScoreRefreshUI();
    }

    /// <summary>
    /// A null shopping compares as null == true, which gives false.
    /// </summary>
    public bool ShopShowing => shopping?.showing == true;
}
