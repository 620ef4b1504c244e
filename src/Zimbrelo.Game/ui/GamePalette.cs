using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>
/// The game's one set of colours, for every HUD and screen. The engine's <see cref="Zimbrelo.Engine.UI.UiTheme"/>
/// carries the widget colours (dialog card, buttons); these are the game's own around them.
/// </summary>
public static class GamePalette
{
    /// <summary>Deep night purple: outlines, shadows and text on the bright menus and HUDs.</summary>
    public static readonly Color Ink = new(0.12f, 0.07f, 0.2f);
    /// <summary>Text on the white cards (the theme's title colour).</summary>
    public static readonly Color CardInk = new(0.13f, 0.14f, 0.2f);
    /// <summary>Secondary text on the white cards.</summary>
    public static readonly Color Muted = new(0.45f, 0.46f, 0.52f);
    public static readonly Color Cream = new(1f, 0.97f, 0.9f);
    /// <summary>The evening sun: the word marks, the record, warm rims.</summary>
    public static readonly Color Gold = new(1f, 0.82f, 0.22f);
    /// <summary>The game's main action colour (the theme's primary).</summary>
    public static readonly Color Orange = new(0.96f, 0.52f, 0.09f);
    public static readonly Color OrangeDeep = new(0.86f, 0.38f, 0.05f);
    public static readonly Color OrangeSoft = new(1f, 0.9f, 0.76f);
    public static readonly Color Green = new(0.12f, 0.62f, 0.32f);
    public static readonly Color Red = new(0.86f, 0.16f, 0.22f);
    /// <summary>Dark see-through cards behind HUD counters and over the street.</summary>
    public static readonly Color Glass = new(0.08f, 0.06f, 0.16f, 0.55f);
    /// <summary>Round corner buttons over the game (back, pause).</summary>
    public static readonly Color Smoke = new(0.2f, 0.2f, 0.3f, 0.8f);
    /// <summary>A cool accent beside the warm ones (the avatar HUD's AR buttons).</summary>
    public static readonly Color Blue = new(0.2f, 0.5f, 0.9f);
    /// <summary>Rows and quiet backgrounds on the white cards.</summary>
    public static readonly Color Row = new(0.95f, 0.94f, 0.92f);

    /// <summary>Each mode's colour, on its menu button, help page and HUD card.</summary>
    public static readonly Color RunnerColor = new(0.97f, 0.45f, 0.1f);
    public static readonly Color AvatarColor = new(0.15f, 0.66f, 0.45f);
    public static readonly Color FaceColor = new(0.48f, 0.3f, 0.86f);

    /// <summary>Leaderboard places.</summary>
    public static readonly Color MedalGold = new(0.98f, 0.76f, 0.16f);
    public static readonly Color MedalSilver = new(0.72f, 0.75f, 0.8f);
    public static readonly Color MedalBronze = new(0.82f, 0.52f, 0.3f);
    public static readonly Color MedalPlain = new(0.86f, 0.86f, 0.88f);
}
