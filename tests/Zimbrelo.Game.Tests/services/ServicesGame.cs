using Zimbrelo.Engine;
using Zimbrelo.Engine.Services;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game.Tests.Services;

/// <summary>
/// A headless game for the online services: its own services back end when one is given and a version of the
/// game's own; the message dialog and the news popup are reached the way a player reaches them.
/// </summary>
internal sealed class ServicesGame : IDisposable
{
    public ServicesGame(IOnlineServices? services = null, string version = "1.4.0", string? dataDir = null,
        SystemLanguage language = SystemLanguage.Portuguese)
    {
        Game = new GameTestHost(language, dataDir);
        Host.Options.Version = version;
        if (services is not null) OnlineServices.Install(Host, services);
    }

    public GameTestHost Game { get; }
    public GameHost Host => Game.Host;
    public UIController Ui => Game.Get<UIController>();
    public FirebaseController Firebase => FirebaseController.Instance ?? throw new InvalidOperationException("no online-services controller");

    /// <summary>Every line the log received, in order.</summary>
    public string[] Lines => Host.Log.Recent.Select(e => e.Message).ToArray();

    public string[] Warnings => Host.Log.Recent.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToArray();

    public int MenuLoads => Game.Loads.Count(s => s == MainMenuScene.Name);

    /// <summary>Boots the main menu and steps until the services' boot has ended one way or the other.</summary>
    public void Boot()
    {
        using var _ = Host.Enter();
        Game.BootMenu();
        SettleBoot();
    }

    public void SettleBoot()
    {
        using var _ = Host.Enter();
        Assert.True(Host.StepUntil(() => FirebaseController.Instance is { Step: not (BootStep.Idle or BootStep.CheckingDependencies or BootStep.Fetching or BootStep.Activating) }, 120),
            "the online-services boot did not end");
    }

    /// <summary>The open message dialog, or null.</summary>
    public IDialogSource? Dialog => Host.Scenes.FindObjectsOfType<IDialogSource>(false).FirstOrDefault(d => d.IsOpen);

    /// <summary>Presses a button of the open dialog as a player would.</summary>
    public void Press(int index)
    {
        using var _ = Host.Enter();
        var name = "DialogButton" + index;
        var button = Host.Scenes.FindObjectsOfType<Button>(false).Single(b => b.name == name);
        // The menu's cover fades for two seconds after the boot; the dialog can be pressed once it is gone.
        Assert.True(Host.StepUntil(button.IsReachable, 180), $"{name} cannot be reached");
        Assert.True(button.ScriptClick(), $"{name} could not be pressed");
        Host.Step();
    }

    /// <summary>Whether the player can press the menu's runner button now (nothing modal in the way).</summary>
    public bool MenuUsable
    {
        get
        {
            using var _ = Host.Enter();
            return Host.Scenes.FindObjectsOfType<Button>(false).Any(b => b.name == "MenuShowRunningMode" && b.IsReachable());
        }
    }

    public IReadOnlyList<Uri> OpenedLinks => ((RecordingUrlOpener)Host.UrlOpener).Opened;

    public void Dispose() => Game.Dispose();
}
