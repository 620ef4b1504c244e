using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>
/// A panel that slides between an off-screen and an on-screen anchored position at 500 units a second, or fades its
/// label and picture by a tenth per frame; <see cref="ShowUp"/> and <see cref="Hide"/> pick the direction.
/// </summary>
public sealed class FadeIn : Behaviour
{
    private const float SlideSpeed = 500f;
    private const float FadeStep = 0.1f;

    public FadeInType currentType = FadeInType.Move;
    public Vector3 offScreenPosition;
    public Vector3 onScreenPosition;
    public bool fadeIn;

    private Text? _text;
    private Image? _image;

    protected override void Start()
    {
        _text = GetComponent<Text>();
        _image = GetComponent<Image>();
        if (currentType == FadeInType.Move)
        {
            if (transform is RectTransform rt) rt.anchoredPosition = new Vector2(offScreenPosition.X, offScreenPosition.Y);
        }
        else
        {
            if (_text is not null) _text.color = _text.color.WithAlpha(1);
            if (_image is not null) _image.color = _image.color.WithAlpha(1);
        }
    }

    public void ShowUp() => fadeIn = true;

    public void Hide() => fadeIn = false;

    // After every Update, so a panel moved or recoloured this frame still takes its step.
    protected override void LateUpdate()
    {
        if (currentType == FadeInType.Move)
        {
            if (transform is not RectTransform rt) return;
            var p = new Vector3(rt.anchoredPosition, 0);
            var next = MoveTowards(p, fadeIn ? onScreenPosition : offScreenPosition, SlideSpeed * Time.deltaTime);
            rt.anchoredPosition = new Vector2(next.X, next.Y);
            return;
        }
        if (fadeIn)
        {
            if (_text is not null && _text.color.a < 1) _text.color = _text.color.WithAlpha(_text.color.a + FadeStep);
            if (_image is not null && _image.color.a < 1) _image.color = _image.color.WithAlpha(_image.color.a + FadeStep);
        }
        else
        {
            if (_text is not null && _text.color.a > 0) _text.color = _text.color.WithAlpha(_text.color.a - FadeStep);
            if (_image is not null && _image.color.a > 0) _image.color = _image.color.WithAlpha(_image.color.a - FadeStep);
        }
    }

    private static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxStep)
    {
        var d = to - from;
        var len = d.Length();
        if (len <= maxStep || len == 0) return to;
        return from + d / len * maxStep;
    }
}
