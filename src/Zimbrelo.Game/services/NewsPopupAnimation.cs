using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>Pops the news card in each time the popup opens: a quick ease-out scale with a fade, on the unscaled clock.</summary>
public sealed class NewsPopupAnimation : Behaviour
{
    private const float Seconds = 0.22f;

    public RectTransform? card;
    public CanvasGroup? group;

    private float _age = Seconds;

    protected override void OnEnable()
    {
        _age = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (_age >= Seconds) return;
        _age += Time.unscaledDeltaTime;
        Apply();
    }

    private void Apply()
    {
        var t = Math.Clamp(_age / Seconds, 0f, 1f);
        var ease = 1f - (1f - t) * (1f - t) * (1f - t);
        var s = 0.86f + 0.14f * ease;
        if (card is not null) card.localScale = new Vector3(s, s, 1f);
        if (group is not null) group.alpha = 0.2f + 0.8f * ease;
    }
}
