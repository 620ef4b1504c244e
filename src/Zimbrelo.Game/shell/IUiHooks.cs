namespace Zimbrelo.Game;

/// <summary>
/// What the scene flow and the player database ask of the shared UI. The UI controller provides these; the
/// flow finds whichever object implements them in the loaded scenes (see <see cref="UiHooks"/>).
/// </summary>
public interface IUiHooks
{
    UIMode Mode { get; set; }

    /// <summary>Runs a named transition; <paramref name="result"/> runs when it has finished.</summary>
    void CallTransition(string name, float delay = 0f, Action? result = null, bool force = false);

    void ScoreRefreshUI();

    void MenuCheckAR();

    void RunningUpdateDistance(int distance);

    void RunningUpdateOrange(int oranges);
}
