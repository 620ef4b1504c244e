using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Game;

/// <summary>The orange icon a pickup drops on the runner canvas: it flies to the orange counter in the top-right corner and fades out within a second.</summary>
public sealed class UIOrange : Behaviour
{
    public Vector2 target;

    private Image? _image;
    private bool _destroyScheduled;

    protected override void Start()
    {
        _image = GetComponent<Image>();
        var canvas = GetComponentInParent<Canvas>()?.rootCanvas ?? FindObjectOfType<Canvas>();
        if (canvas is null)
        {
            Debug.LogWarning($"{name}.UIOrange: no canvas loaded");
            return;
        }
        var size = ((RectTransform)canvas.transform).rect.size;
        target = new Vector2((size.X - 100) * 0.5f, (size.Y - 300) * 0.5f);
    }

    protected override void Update()
    {
        var dt = Time.deltaTime;
        if (_image is not null)
        {
            _image.color = Color.Lerp(_image.color, Color.clear, Math.Min(1f, dt));
        }
        if (transform is RectTransform rt)
        {
            var p = rt.anchoredPosition;
            rt.anchoredPosition = p + (target - p) * Math.Min(1f, dt * 7);
        }
        if (!_destroyScheduled)
        {
            _destroyScheduled = true;
            Destroy(gameObject, 1f);
        }
    }
}
