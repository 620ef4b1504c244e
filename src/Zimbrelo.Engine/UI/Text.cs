/*
 * Keeps a label's string and style settings and turns them into laid-out glyphs in two cached
 * steps. Setters report a change through Changed, which raises a version number; EnsureParsed and
 * GetLayout compare their own number with it to decide whether their step must run again.
 * RichText.Parse fills the character list that TextLayout.Build then reads, so parsing has to come
 * before layout or measuring.
 */
using System.Text;

namespace Zimbrelo.Engine.UI;

/// <summary>
/// A label, plain or with rich-text tags. <see cref="text"/> keeps the markup as set; <see cref="PlainText"/>
/// is what the player reads. Laid out lazily (when drawn or measured) and again only after a change.
/// </summary>
public class Text : Graphic, ITextSource
{
    private string _text = "";
    private UiFont _font = UiFont.Default;
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private TextAnchor _alignment = TextAnchor.UpperLeft;
    private HorizontalWrapMode _hwrap = HorizontalWrapMode.Wrap;
    private VerticalWrapMode _vwrap = VerticalWrapMode.Truncate;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;
    private float _lineSpacing = 1f;
    private bool _rich = true;

    /// <summary>
    /// Starts ahead of the parsed and laid-out versions, so the first read runs both steps even if
    /// no setter was called.
    /// </summary>
    private int _version = 1;
    private int _parsedVersion;
    private int _layoutVersion;
    private Rect _layoutRect;
    private readonly List<StyledChar> _chars = new();
    private readonly StringBuilder _plainBuilder = new();
    private string? _plain;
    private readonly TextLayout _layout = new();

    public string text
    {
        get => _text;
        set
        {
            value ??= "";
            // An equal string leaves the version alone, so code may assign the label every frame
            // without causing a new parse or layout.
            if (ReferenceEquals(_text, value) || _text == value) return;
            _text = value;
            Changed();
        }
    }

    public UiFont font { get => _font; set { _font = value ?? UiFont.Default; Changed(); } }
    /// <summary>
    /// Sizes below 1 are stored as 1.
    /// </summary>
    public int fontSize { get => _fontSize; set { if (_fontSize == value) return; _fontSize = Math.Max(1, value); Changed(); } }
    public FontStyle fontStyle { get => _fontStyle; set { _fontStyle = value; Changed(); } }
    public TextAnchor alignment { get => _alignment; set { _alignment = value; Changed(); } }
    public HorizontalWrapMode horizontalOverflow { get => _hwrap; set { _hwrap = value; Changed(); } }
    public VerticalWrapMode verticalOverflow { get => _vwrap; set { _vwrap = value; Changed(); } }
    public bool resizeTextForBestFit { get => _bestFit; set { _bestFit = value; Changed(); } }
    public int resizeTextMinSize { get => _minSize; set { _minSize = value; Changed(); } }
    public int resizeTextMaxSize { get => _maxSize; set { _maxSize = value; Changed(); } }
    public float lineSpacing { get => _lineSpacing; set { _lineSpacing = value; Changed(); } }
    public bool supportRichText { get => _rich; set { _rich = value; Changed(); } }

    /// <summary>The text without rich-text tags.</summary>
    public string PlainText
    {
        get
        {
            EnsureParsed();
            return _plain ??= _plainBuilder.ToString();
        }
    }

    internal override bool drawsMesh => false;

    /// <summary>The laid-out glyphs for the current rectangle, rebuilt only after a change.</summary>
    public TextLayout GetLayout()
    {
        var r = rectTransform.rect;
        // The rectangle is compared too, because resizing this element or its parent does not go
        // through Changed. Such a resize lays out again but skips parsing. The same TextLayout
        // object is returned each time, so a later rebuild changes what a caller still holds.
        if (_layoutVersion == _version && r == _layoutRect) return _layout;
        EnsureParsed();
        _layout.Build(_chars, Settings(r, _hwrap));
        _layoutVersion = _version;
        _layoutRect = r;
        return _layout;
    }

    /// <summary>Width the text needs on one line per paragraph, at the font size.</summary>
    public float preferredWidth
    {
        get
        {
            EnsureParsed();
            // A layout of its own, so measuring leaves the cached one for the current rectangle
            // intact. Best fit is off to measure at the set font size, and the huge but finite
            // rectangle sets no practical limit.
            var l = new TextLayout();
            l.Build(_chars, Settings(new Rect(0, 0, float.MaxValue / 4, float.MaxValue / 4), HorizontalWrapMode.Overflow) with { bestFit = false, vwrap = VerticalWrapMode.Overflow });
            return l.width;
        }
    }

    /// <summary>Height the text needs when wrapped at the current width.</summary>
    public float preferredHeight
    {
        get
        {
            EnsureParsed();
            var r = rectTransform.rect;
            var l = new TextLayout();
            // Only the height is opened up; the width and wrap mode stay the element's own, so the
            // result depends on its current width.
            l.Build(_chars, Settings(new Rect(r.x, r.y, r.width, float.MaxValue / 4), _hwrap) with { bestFit = false, vwrap = VerticalWrapMode.Overflow });
            return l.height;
        }
    }

    private TextSettings Settings(Rect r, HorizontalWrapMode wrap) => new()
    {
        font = _font,
        fontSize = _fontSize,
        bold = _fontStyle is FontStyle.Bold or FontStyle.BoldAndItalic,
        italic = _fontStyle is FontStyle.Italic or FontStyle.BoldAndItalic,
        rect = r,
        alignment = _alignment,
        wrap = wrap,
        vwrap = _vwrap,
        lineSpacing = _lineSpacing,
        bestFit = _bestFit,
        minSize = _minSize,
        maxSize = _maxSize,
    };

    private void EnsureParsed()
    {
        if (_parsedVersion == _version) return;
        RichText.Parse(_text, _rich, _chars, _plainBuilder);
        // The builder has just been refilled, so the old string is stale; PlainText makes a new
        // one when next read.
        _plain = null;
        _parsedVersion = _version;
    }

    /// <summary>
    /// One number covers both steps, so changing just the alignment also has the text parsed again.
    /// </summary>
    private void Changed()
    {
        _version++;
        SetVerticesDirty();
    }
}
