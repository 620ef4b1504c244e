/*
 * Holds the mutable look settings for widgets and caches the sprites drawn for them. Each sprite
 * getter paints through UiPainter on its first read and keeps the result in a private field, so
 * later reads return the same object. Default is one shared instance, so a change made to it
 * reaches everyone reading it, while a separately built theme has its own settings and sprite
 * cache.
 */
namespace Zimbrelo.Engine.UI;

/// <summary>Colours, type sizes and painted sprites shared by the game's widgets (sizes are for the 2436-unit-high canvas). Sprites are painted on first use.</summary>
public sealed class UiTheme
{
    /// <summary>
    /// Null until the matching getter is first read; nothing in the class resets them, so a painted
    /// sprite lasts as long as its theme.
    /// </summary>
    private Sprite? _panel, _shadow, _button, _pill, _dimmer, _chevron, _check;

    public UiFont font { get; set; } = UiFont.Default;
    public Color panelColor { get; set; } = new(0.985f, 0.975f, 0.955f);
    public Color panelBorderColor { get; set; } = new(0.93f, 0.55f, 0.12f);
    public Color titleColor { get; set; } = new(0.13f, 0.14f, 0.2f);
    public Color textColor { get; set; } = new(0.25f, 0.26f, 0.32f);
    public Color primaryColor { get; set; } = new(0.96f, 0.52f, 0.09f);
    public Color secondaryColor { get; set; } = new(0.82f, 0.83f, 0.87f);
    public Color primaryTextColor { get; set; } = Color.white;
    public Color secondaryTextColor { get; set; } = new(0.2f, 0.21f, 0.27f);
    public Color dimmerColor { get; set; } = new(0.02f, 0.03f, 0.08f, 0.62f);
    public Color notificationColor { get; set; } = new(0.12f, 0.13f, 0.19f, 0.92f);
    public Color notificationTextColor { get; set; } = Color.white;
    public int titleSize { get; set; } = 66;
    public int bodySize { get; set; } = 48;
    public int buttonTextSize { get; set; } = 50;
    public int notificationSize { get; set; } = 44;
    public float panelWidth { get; set; } = 940;
    public float buttonHeight { get; set; } = 130;

    public static UiTheme Default { get; } = new();

    /// <summary>
    /// The border colour is baked in at the first read, so set panelBorderColor before then; a
    /// later change leaves the cached sprite as it was.
    /// </summary>
    public Sprite panelSprite => _panel ??= UiPainter.RoundedRect(160, 160, 56, Color.white, panelBorderColor, 7);
    public Sprite shadowSprite => _shadow ??= UiPainter.Shadow(200, 200, 56, 30, new Color(0, 0, 0, 0.45f));
    public Sprite buttonSprite => _button ??= UiPainter.RoundedRect(120, 120, 40, Color.white);
    public Sprite pillSprite => _pill ??= UiPainter.RoundedRect(120, 120, 48, Color.white);
    public Sprite chevronSprite => _chevron ??= UiPainter.Icon(UiIcon.ChevronDown, 96, Color.white);
    public Sprite checkSprite => _check ??= UiPainter.Icon(UiIcon.Check, 96, Color.white);
    public Sprite dimmerSprite => _dimmer ??= UiPainter.Gradient(4, 64, Color.white, new Color(0.8f, 0.8f, 0.8f), true);
}
