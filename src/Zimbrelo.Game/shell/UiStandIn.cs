using System.Collections;
using System.Text.Json;
using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>
/// Holds the place of the UI controller in the "UI" scene until the real canvases are built: it answers the
/// flow's calls (mode, named transitions, which finish a frame later, score refresh) and offers the main-menu
/// buttons that change scenes, so every scene change can be walked without a screen.
/// </summary>
public sealed class UiStandIn : ParentController, IUiHooks, IInspectable
{
    private readonly List<string> _calls = new();

    public UIMode Mode { get; set; } = UIMode.General;

    /// <summary>What was asked of the UI, in order ("Transition MainMenuShow", "ScoreRefreshUI" ...).</summary>
    public IReadOnlyList<string> Calls => _calls;

    public int LastDistance { get; private set; }
    public int LastOranges { get; private set; }

    public void CallTransition(string name, float delay = 0f, Action? result = null, bool force = false)
    {
        _calls.Add("Transition " + name);
        StartCoroutine(FinishTransition(delay, result));
    }

    private static IEnumerator FinishTransition(float delay, Action? result)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        yield return null;
        result?.Invoke();
    }

    public void ScoreRefreshUI() => _calls.Add(nameof(ScoreRefreshUI));

    public void MenuCheckAR() => _calls.Add(nameof(MenuCheckAR));

    public void RunningUpdateDistance(int distance) => LastDistance = distance;

    public void RunningUpdateOrange(int oranges) => LastOranges = oranges;

    /// <summary>Main-menu runner button: the loading display, then the single load of "Runner".</summary>
    public void MenuShowRunningMode() => LeaveFor("Runner");

    /// <summary>Main-menu avatar button.</summary>
    public void MenuShowAvatarMode() => LeaveFor("Avatar");

    /// <summary>The AR button inside avatar mode.</summary>
    public void AvatarShowARMode() => LeaveFor("AvatarAR");

    private void LeaveFor(string scene)
    {
        // Both run side by side; only the one that hides the menu carries the load.
        CallTransition("SceneShowLoading");
        CallTransition("MainMenuHide", 0f, () => CallSceneAsync(scene, "Carregando", LoadSceneMode.Single));
    }

    public void Inspect(Utf8JsonWriter writer)
    {
        writer.WriteString("Mode", Mode.ToString());
        writer.WriteString("LastCall", _calls.Count > 0 ? _calls[^1] : "");
    }
}
