using System.Collections;
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// Base of the controllers that animate the UI: eased fades of canvas groups, slides of anchored positions and
/// timed callbacks, each a routine owned by this object (it ends when the object is destroyed or switched off).
/// Every wait counts game-clock time, so a time scale of 0 freezes them.
/// </summary>
public abstract class Base : ParentController
{
    /// <summary>Rate of the eased fades.</summary>
    public const float SPEED = 20f;

    /// <summary>Distance (after rounding half to even) at which a slide counts as arrived.</summary>
    private const float ArriveDistance = 5f;

    public Coroutine MoveTo(GameObject obj, Vector2 target, float speed, Action? finished)
        => StartCoroutine(InternalMoveTo(obj, target, speed, finished));

    /// <summary>Slides <paramref name="obj"/> towards <paramref name="target"/>, covering frame time × speed of the remaining way each frame.</summary>
    public IEnumerator InternalMoveTo(GameObject obj, Vector2 target, float speed, Action? finished)
    {
        if (obj.transform is not RectTransform rt)
        {
            yield return null;
            finished?.Invoke();
            yield break;
        }
        while (true)
        {
            var p = rt.anchoredPosition;
            var d = MathF.Round(Vector2.Distance(target, p), MidpointRounding.ToEven);
            if (d <= ArriveDistance) break;
            var t = Math.Clamp(Time.deltaTime * speed, 0f, 1f);
            rt.anchoredPosition = p + (target - p) * t;
            yield return null;
        }
        yield return null;
        finished?.Invoke();
    }

    /// <summary>Puts the element off screen and slides it to its on-screen position (the override arguments are not used here).</summary>
    public void MoveIn(GameObject obj, bool overridePosition, Vector3 overrideTargetPosition, float speed, Action? finished)
    {
        if (obj.GetComponent<UIObject>() is not { } ui) return;
        Place(obj, ui.outPosition);
        StartCoroutine(InternalMoveTo(obj, ui.inPosition, speed, finished));
    }

    /// <summary>Slides the element to its off-screen position; with no positive speed it jumps there and <paramref name="finished"/> is not called.</summary>
    public void MoveOut(GameObject obj, bool overridePosition, Vector3 overrideTargetPosition, float speed, Action? finished)
    {
        if (obj.GetComponent<UIObject>() is not { } ui) return;
        if (speed > 0) StartCoroutine(InternalMoveTo(obj, ui.outPosition, speed, finished));
        else Place(obj, ui.outPosition);
    }

    /// <summary>The slide-in of a transition step: the element's buttons ignore presses until it has arrived.</summary>
    public IEnumerator InternalMoveIn(GameObject obj, bool overridePosition, Vector3 overrideTargetPosition, float speed, Action? finished)
    {
        if (obj.GetComponent<UIObject>() is not { } ui) yield break;
        SetButtonsInteractable(obj, false);
        Place(obj, ui.outPosition);
        var target = overridePosition ? new Vector2(overrideTargetPosition.X, overrideTargetPosition.Y) : ui.inPosition;
        if (speed > 0)
        {
            yield return InternalMoveTo(obj, target, speed, finished);
        }
        else
        {
            // Without a speed the slide would never arrive and the buttons would stay locked: the element jumps in.
            Place(obj, target);
            finished?.Invoke();
        }
        SetButtonsInteractable(obj, true);
    }

    /// <summary>The slide-out of a transition step: the element's buttons stay locked until a later slide-in; the element stays active.</summary>
    public IEnumerator InternalMoveOut(GameObject obj, bool overridePosition, Vector3 overrideTargetPosition, float speed, Action? finished)
    {
        if (obj.GetComponent<UIObject>() is not { } ui) yield break;
        SetButtonsInteractable(obj, false);
        var target = overridePosition ? new Vector2(overrideTargetPosition.X, overrideTargetPosition.Y) : ui.outPosition;
        if (speed > 0)
        {
            yield return InternalMoveTo(obj, target, speed, finished);
        }
        else
        {
            Place(obj, target);
            finished?.Invoke();
        }
    }

    /// <summary>
    /// Fades the element's canvas group in; an element that also has a <see cref="CanvasGroupEx"/> gets that
    /// stepped fade as well, on the same group, and then <paramref name="finished"/> is called by each.
    /// </summary>
    public void FadeIn(GameObject obj, bool skip, Action? finished)
    {
        if (skip)
        {
            finished!.Invoke();
            return;
        }
        // The eased fade first: it switches the element on, which the stepped fade's routine needs in order to start.
        StartFade(obj, InternalFadeIn(obj, false, finished));
        obj.GetComponent<CanvasGroupEx>()?.FadeIn(0, 2, finished);
    }

    public void FadeOut(GameObject obj, bool skip, Action? finished)
    {
        if (skip)
        {
            finished!.Invoke();
            return;
        }
        StartFade(obj, InternalFadeOut(obj, false, finished));
    }

    /// <summary>
    /// Starts a fade of <paramref name="obj"/>, stopping the one still under way on it. Two fades of one group
    /// ease its alpha against each other to a standstill halfway, so a screen hidden while it was still coming
    /// in would stay on for good: the latest fade wins, and its element ends as that fade says.
    /// </summary>
    public Coroutine StartFade(GameObject obj, IEnumerator fade)
    {
        if (_fades.TryGetValue(obj, out var running)) StopCoroutine(running);
        obj.GetComponent<CanvasGroupEx>()?.StopFade();
        var routine = StartCoroutine(fade);
        _fades[obj] = routine;
        return routine;
    }

    private readonly Dictionary<GameObject, Coroutine> _fades = new();

    public IEnumerator InternalFadeIn(GameObject obj, bool skip, Action? finished)
    {
        if (skip)
        {
            finished!.Invoke();
            yield break;
        }
        if (GroupOf(obj) is { } g) yield return InternalFadeIn(g, finished);
    }

    public IEnumerator InternalFadeOut(GameObject obj, bool skip, Action? finished)
    {
        if (skip)
        {
            finished!.Invoke();
            yield break;
        }
        if (GroupOf(obj) is { } g) yield return InternalFadeOut(g, finished);
    }

    /// <summary>Eased fade in: switches the group on, locks it, eases alpha towards 1 until it rounds to 1, then unlocks it.</summary>
    public IEnumerator InternalFadeIn(CanvasGroup canvasGroup, Action? finished)
    {
        canvasGroup.gameObject.SetActive(true);
        canvasGroup.interactable = false;
        while (MathF.Round(canvasGroup.alpha, 1, MidpointRounding.ToEven) < 1f)
        {
            canvasGroup.alpha += (1f - canvasGroup.alpha) * MathF.Min(1f, Time.deltaTime * SPEED);
            yield return null;
        }
        canvasGroup.interactable = true;
        finished?.Invoke();
    }

    /// <summary>Eased fade out: locks the group, eases alpha towards 0 until it rounds to 0, then switches the group off.</summary>
    public IEnumerator InternalFadeOut(CanvasGroup canvasGroup, Action? finished)
    {
        canvasGroup.interactable = false;
        while (MathF.Round(canvasGroup.alpha, 1, MidpointRounding.ToEven) > 0f)
        {
            canvasGroup.alpha *= 1f - MathF.Min(1f, Time.deltaTime * SPEED);
            yield return null;
        }
        canvasGroup.gameObject.SetActive(false);
        finished?.Invoke();
    }

    /// <summary>Calls <paramref name="result"/> after <paramref name="time"/> game seconds.</summary>
    public Coroutine Wait(float time, Action result)
    {
        ArgumentNullException.ThrowIfNull(result);
        return StartCoroutine(WaitRoutine(time, result));
    }

    private static IEnumerator WaitRoutine(float time, Action result)
    {
        yield return new WaitForSeconds(time);
        result();
    }

    private static void Place(GameObject obj, Vector2 position)
    {
        if (obj.transform is RectTransform rt) rt.anchoredPosition = position;
    }

    private static CanvasGroup? GroupOf(GameObject obj)
    {
        var g = obj.GetComponent<CanvasGroup>();
        if (g is null) Debug.LogWarning($"'{obj.name}' has no canvas group to fade");
        return g;
    }

    private static void SetButtonsInteractable(GameObject obj, bool on)
    {
        // The object's own button is among its hierarchy's; inactive ones are left alone.
        foreach (var b in obj.GetComponentsInChildren<Button>(includeInactive: false)) b.interactable = on;
    }
}
