using System.Collections;
using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>A cover that only keeps its opacity, fading it on the game clock; the UI's canvas fader takes its place when it draws one.</summary>
public sealed class BlankCover : Behaviour, IBlankCover
{
    private Coroutine? _fade;

    public float alpha { get; set; }

    public void FadeOut(float seconds, Action? result, float delay)
    {
        StopCoroutine(_fade);
        _fade = StartCoroutine(Fade(seconds, result, delay));
    }

    private IEnumerator Fade(float seconds, Action? result, float delay)
    {
        if (delay > 0) yield return new WaitForSeconds(delay);
        var start = alpha;
        for (var t = 0f; t < seconds; t += Time.deltaTime)
        {
            alpha = start * (1f - t / seconds);
            yield return null;
        }
        alpha = 0f;
        _fade = null;
        result?.Invoke();
    }
}
