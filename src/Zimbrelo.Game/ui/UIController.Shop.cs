using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

public partial class UIController
{
    /// <summary>Hides the costume shop.</summary>
    // NOTE: "Cavas" is the operation's known name (the shop's buttons and the avatar call it); kept on purpose.
    public void ShoppingCavasHide()
    {
        if (shopping is not null) shopping.HideCanvas();
        else shoppingCanvas.enabled = false;
    }

    /// <summary>The names of each help page's dots, followed by the dot's number.</summary>
    public const string HelpDotPrefix = "HelpDot";

    /// <summary>Every help page, one per mode in the menu's order; the face filter's is last.</summary>
    public GameObject[] helpPages = [];

    /// <summary>Where dot <paramref name="index"/> of <paramref name="count"/> sits under a help page, centred.</summary>
    public static float HelpDotX(int index, int count) => (index - (count - 1) * 0.5f) * 60f;

    /// <summary>
    /// Help explains exactly the modes the menu offers: without the face filter its page is left out, and the
    /// other pages' dots count one fewer.
    /// </summary>
    public void HelpShowPages(bool faceFilter)
    {
        if (helpingCanvas.GetComponent<Help>() is not { } help || helpPages.Length == 0) return;
        var count = faceFilter ? helpPages.Length : helpPages.Length - 1;
        help.helps = helpPages[..count];
        for (var i = 0; i < helpPages.Length; i++)
        {
            if (i >= count) helpPages[i].SetActive(false);
            for (var d = 0; d < helpPages.Length; d++)
            {
                if (helpPages[i].transform.Find(HelpDotPrefix + d) is not RectTransform dot) continue;
                dot.gameObject.SetActive(d < count);
                dot.anchoredPosition = new Vector2(HelpDotX(d, count), dot.anchoredPosition.Y);
            }
        }
    }

    /// <summary>The help button: opens the help pages, or closes them when they are open.</summary>
    public void HelpButtonPressed()
    {
        ButtonSound();
        helpingCanvas.SetActive(!helpingCanvas.activeSelf);
    }
}
