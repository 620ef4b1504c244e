using System.Numerics;

namespace Zimbrelo.Engine.UI;

/// <summary>
/// Short messages stacked under the top of the screen: each line fades in, stays about three seconds, fades out
/// and removes itself; at most a few are shown and the oldest goes first. Build one with <see cref="Create"/>.
/// </summary>
public sealed class NotificationList : Behaviour
{
    private readonly List<Line> _lines = new();
    private UiTheme _theme = UiTheme.Default;

    /// <summary>Seconds a line stays fully visible.</summary>
    public float holdSeconds { get; set; } = 3f;
    public float fadeSeconds { get; set; } = 0.45f;
    public int maxLines { get; set; } = 4;

    public int lineCount => _lines.Count;

    /// <summary>The texts on screen now, oldest first (rich-text tags kept).</summary>
    public IEnumerable<string> lines
    {
        get { foreach (var l in _lines) yield return l.text.text; }
    }

    public static NotificationList Create(Transform parent, UiTheme? theme = null)
    {
        var rt = UiBuilder.CreateElement("Notification", parent);
        rt.anchorMin = new Vector2(0.5f, 1);
        rt.anchorMax = new Vector2(0.5f, 1);
        rt.pivot = new Vector2(0.5f, 1);
        rt.Place(new Vector2(0, -190), new Vector2(1000, 600));
        var list = rt.gameObject.AddComponent<NotificationList>();
        list._theme = theme ?? UiTheme.Default;
        return list;
    }

    /// <summary>Adds a line (rich text allowed).</summary>
    public void AddLine(string text)
    {
        if (!gameObject.activeSelf) gameObject.SetActive(true);
        while (_lines.Count >= Math.Max(1, maxLines))
        {
            Destroy(_lines[0].root.gameObject);
            _lines.RemoveAt(0);
        }
        var bg = UiBuilder.CreateImage("NotificationLine", transform, _theme.pillSprite, _theme.notificationColor);
        var rt = bg.rectTransform;
        rt.anchorMin = new Vector2(0.5f, 1);
        rt.anchorMax = new Vector2(0.5f, 1);
        rt.pivot = new Vector2(0.5f, 1);
        var label = UiBuilder.CreateText("Text", rt, text, _theme.notificationSize, _theme.notificationTextColor);
        label.font = _theme.font;
        label.horizontalOverflow = HorizontalWrapMode.Overflow;
        var w = Math.Min(1000, label.preferredWidth + 110);
        label.horizontalOverflow = HorizontalWrapMode.Wrap;
        label.rectTransform.Place(Vector2.Zero, new Vector2(w - 80, 100));
        var h = Math.Max(_theme.notificationSize * 2.1f, label.preferredHeight + 44);
        label.rectTransform.sizeDelta = new Vector2(w - 80, h - 20);
        rt.Place(new Vector2(0, -TargetY(_lines.Count) + 30), new Vector2(w, h));
        var group = bg.gameObject.AddComponent<CanvasGroup>();
        group.alpha = 0;
        group.blocksRaycasts = false;
        _lines.Add(new Line { root = rt, text = label, group = group, height = h });
    }

    /// <summary>Same as <see cref="AddLine"/>.</summary>
    public void Show(string text) => AddLine(text);

    private float TargetY(int index)
    {
        float y = 0;
        for (var i = 0; i < index && i < _lines.Count; i++) y += _lines[i].height + 18;
        return y;
    }

    protected internal override void Update()
    {
        FitWidth();
        var dt = Time.unscaledDeltaTime;
        for (var i = _lines.Count - 1; i >= 0; i--)
        {
            var l = _lines[i];
            l.age += dt;
            var total = holdSeconds + fadeSeconds * 2;
            if (l.age >= total || l.root.destroyed)
            {
                if (!l.root.destroyed) Destroy(l.root.gameObject);
                _lines.RemoveAt(i);
                continue;
            }
            l.group.alpha = l.age < fadeSeconds ? l.age / fadeSeconds
                : l.age > holdSeconds + fadeSeconds ? 1 - (l.age - holdSeconds - fadeSeconds) / fadeSeconds : 1;
            _lines[i] = l;
        }
        for (var i = 0; i < _lines.Count; i++)
        {
            var l = _lines[i];
            var target = -TargetY(i);
            var p = l.root.anchoredPosition;
            var ny = p.Y + (target - p.Y) * Math.Min(1f, dt * 12f);
            if (MathF.Abs(ny - p.Y) > 0.01f) l.root.anchoredPosition = new Vector2(0, ny);
        }
    }

    /// <summary>
    /// Canvases are scaled by height: in a window narrower than a phone's screen the lines shrink to fit across
    /// instead of being cut off at both sides.
    /// </summary>
    private void FitWidth()
    {
        var host = GameHost.Current;
        var factor = host.ScreenHeight / 2436f;
        if (factor <= 0) return;
        var s = MathF.Min(1f, host.ScreenWidth / factor / 1060f);
        if (transform.localScale.X != s) transform.localScale = new Vector3(s, s, 1);
    }

    private struct Line
    {
        public RectTransform root;
        public Text text;
        public CanvasGroup group;
        public float height;
        public float age;
    }
}
