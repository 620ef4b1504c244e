using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>What the online services ask of the shared UI: the message dialog and the news popup.</summary>
public interface IServicesUi
{
    /// <summary>Shows the message dialog; <paramref name="result"/> gets the index of the pressed button (0 = "OK").</summary>
    void ShowMessage(string title, string message, Sprite? image, List<string> buttons, Action<int>? result);

    void NewsShow();

    void NewsClose();

    void NewsSetMessage(string message);

    void NewsSetImage(Sprite? sprite);
}
