using System.Collections;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// A stepped fade of the canvas group on the same object: each step changes alpha by frame time × rate and then
/// waits as long, so a whole fade takes about a second at any frame rate. The scenes' loading covers use it.
/// </summary>
public sealed class CanvasGroupEx : Behaviour, IBlankCover
{
    private CanvasGroup? Group => GetComponent<CanvasGroup>();

    public float alpha
    {
        get => Group?.alpha ?? 0f;
        set { if (Group is { } g) g.alpha = value; }
    }

    /// <summary>
    /// A child of a cover holding its loading sign (the bouncing orange, "Carregando..."). It goes as the cover
    /// starts to fade: loading is over, and a sign left on a half-lifted veil sits on the scene (on the runner's face).
    /// </summary>
    public const string LoadingSignName = "LoadingSign";

    private Coroutine? _fade;

    // One fade at a time: a later fade, in or out, replaces the one under way rather than fighting it.
    public Coroutine FadeIn(float wait, float duration, Action? finished)
    {
        StopFade();
        return _fade = StartCoroutine(fadeIn(wait, duration, finished));
    }

    public Coroutine FadeOut(float duration, Action? finished, float wait)
    {
        StopFade();
        return _fade = StartCoroutine(fadeOut(duration, finished, wait));
    }

    /// <summary>Stops the fade under way, leaving alpha where it is.</summary>
    public void StopFade()
    {
        StopCoroutine(_fade);
        _fade = null;
    }

    void IBlankCover.FadeOut(float seconds, Action? result, float delay) => FadeOut(seconds, result, delay);

    private IEnumerator fadeIn(float wait, float speed, Action? finished)
    {
        yield return new WaitForSeconds(wait);
        // The step is one frame's time, read once; a fade started on a stopped clock waits for it to run again.
        while (Time.deltaTime <= 0f) yield return null;
        var f = Time.deltaTime;
        transform.Find(LoadingSignName)?.gameObject.SetActive(true);
        if (Group is { } shown) shown.blocksRaycasts = true;
        while (true)
        {
            var g = Group;
            if (g is null || g.alpha >= 1f) break;
            g.alpha += f * speed;
            yield return new WaitForSeconds(f * speed);
        }
        finished?.Invoke();
    }

    private IEnumerator fadeOut(float speed, Action? finished, float wait)
    {
        yield return new WaitForSeconds(wait);
        while (Time.deltaTime <= 0f) yield return null;
        transform.Find(LoadingSignName)?.gameObject.SetActive(false);
        var f = Time.deltaTime;
        while (true)
        {
            var g = Group;
            if (g is null || g.alpha <= 0f) break;
            g.alpha -= f * speed;
            yield return new WaitForSeconds(f * speed);
        }
        // Faded away, a cover must not keep catching the presses meant for what it uncovered.
        if (Group is { alpha: <= 0f } gone) gone.blocksRaycasts = false;
        finished?.Invoke();
    }
}
