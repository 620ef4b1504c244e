using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>
/// Tells the player, once a session, on the notification line, that their progress cannot be saved right now:
/// the store file is locked, read-only or on a full disk (the game plays on from memory and keeps the file for
/// the next start), or its writes started failing mid-session (they are kept and tried again). Lives in the
/// "Database" scene beside the player database, so every mode has one.
/// </summary>
public sealed class StoreNotice : Behaviour
{
    public const string CannotSaveText = "Não é possível salvar seu progresso agora. O jogo tentará de novo na próxima vez.";
    public const string WritesFailingText = "Não foi possível salvar seu progresso agora. O jogo continua tentando.";

    private sealed class Shown
    {
        public bool done;
    }

    private static readonly PerHost<Shown> Session = new(static () => new Shown());

    private bool _done;

    protected override void Update()
    {
        // PERF: one field read a frame while all is well; the per-session flag is looked at only on a fault.
        if (_done) return;
        var health = PlayerPrefs.Health;
        if (health == StoreHealth.Saving) return;
        var session = Session.Value;
        if (session.done)
        {
            _done = true;
            return;
        }
        var line = UIController.Instance?.notification;
        if (line is null) return;
        session.done = _done = true;
        Debug.LogWarning($"notice to the player: progress cannot be saved ({PlayerPrefs.Problem})");
        line.AddLine(Translation.TranslateString(health == StoreHealth.WritesFailing ? WritesFailingText : CannotSaveText));
    }
}
