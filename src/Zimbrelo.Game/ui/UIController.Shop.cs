using Zimbrelo.Engine;

namespace Zimbrelo.Game;

public partial class UIController
{
    /// <summary>Hides the costume shop.</summary>
    public void ShoppingCavasHide() => shoppingCanvas.enabled = false;

    /// <summary>The help button: opens the help pages, or closes them when they are open.</summary>
    public void HelpButtonPressed()
    {
        ButtonSound();
        helpingCanvas.SetActive(!helpingCanvas.activeSelf);
    }
}
