using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game.Tests.Services;

/// <summary>The UI's side of the online services for these tests: the engine's message dialog, and a record of the news calls.</summary>
internal sealed class TestServicesUi : Behaviour, IServicesUi
{
    private MessageDialog _dialog = null!;

    public List<string> NewsCalls { get; } = new();
    public Sprite? NewsPicture { get; private set; }
    public string NewsText { get; private set; } = "";

    protected override void Awake() => _dialog = MessageDialog.Create(null);

    public void ShowMessage(string title, string message, Sprite? image, List<string> buttons, Action<int>? result)
        => _dialog.Show(title, message, image, buttons, result);

    public void NewsShow() => NewsCalls.Add(nameof(NewsShow));
    public void NewsClose() => NewsCalls.Add(nameof(NewsClose));

    public void NewsSetMessage(string message)
    {
        NewsCalls.Add(nameof(NewsSetMessage));
        NewsText = message;
    }

    public void NewsSetImage(Sprite? sprite)
    {
        NewsCalls.Add(nameof(NewsSetImage));
        NewsPicture = sprite;
    }
}
