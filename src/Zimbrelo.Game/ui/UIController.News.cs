using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

public partial class UIController
{
    /// <summary>The news popup's text.</summary>
    public Text? newsMessage;

    /// <summary>The news popup's picture.</summary>
    public Image? news;

    /// <summary>The popup's content under <see cref="newsCanvas"/>; shown and hidden with the canvas so a closed popup neither shows nor reports its text.</summary>
    public GameObject? newsPopup;

    /// <summary>Opens the news popup.</summary>
    public void NewsShow()
    {
        newsCanvas.enabled = true;
        newsPopup?.SetActive(true);
    }

    /// <summary>Closes the news popup (its close button, through the news controller).</summary>
    public void NewsClose()
    {
        newsCanvas.enabled = false;
        newsPopup?.SetActive(false);
    }

    /// <summary>Sets the news text, in the player's language.</summary>
    public void NewsSetMessage(string message)
    {
        if (newsMessage is not null) newsMessage.text = Translation.TranslateString(message ?? "", Application.systemLanguage);
    }

    /// <summary>Sets the news picture.</summary>
    public void NewsSetImage(Sprite? sprite)
    {
        if (news is not null) news.sprite = sprite;
    }
}
