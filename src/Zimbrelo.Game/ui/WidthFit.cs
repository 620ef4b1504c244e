using System.Numerics;
using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>
/// Keeps a piece of a screen inside the window's width. The canvases are scaled by height, so a window narrower
/// than a phone's screen would cut the piece off at both sides: it then shrinks uniformly until
/// <see cref="width"/> canvas units fit, and stays at full size in every wider window.
/// </summary>
public sealed class WidthFit : Behaviour
{
    /// <summary>The canvas units the piece needs across, its margins included.</summary>
    public float width = 1000f;

    private float _shown = -1f;

    /// <summary>The scale the piece is shown at now.</summary>
    public float scale => _shown < 0 ? 1f : _shown;

    /// <summary>Adds the fit to <paramref name="piece"/>, needing <paramref name="width"/> units across.</summary>
    public static WidthFit AddTo(Component piece, float width)
    {
        var fit = piece.gameObject.AddComponent<WidthFit>();
        fit.width = width;
        return fit;
    }

    protected override void OnEnable() => Fit();

    protected override void LateUpdate() => Fit();

    private void Fit()
    {
        var factor = Screen.height / UIController.ReferenceHeight;
        if (factor <= 0 || width <= 0) return;
        var across = Screen.width / factor;
        var s = MathF.Min(1f, across / width);
        if (s == _shown) return;
        _shown = s;
        transform.localScale = new Vector3(s, s, 1f);
    }
}
