namespace Zimbrelo.Engine.UI;

/// <summary>
/// Where a layer sits on the focus stack: a higher level always lies above a lower one, whatever the order they
/// opened in (a news item arriving late never covers an open question; a mode's HUD never covers its menus).
/// Within a level the layer opened last is on top.
/// </summary>
public enum FocusLevel
{
    /// <summary>A mode's own keys under every screen (the runner's steering, a mode's back key).</summary>
    Hud = 0,
    /// <summary>A mode's screens and menus (main menu, start, pause, continue, game over, settings).</summary>
    Screen = 1,
    /// <summary>Shared screens opened over any mode (help, news, leaderboards, the shop).</summary>
    Overlay = 2,
    /// <summary>The message dialog: above everything while it asks.</summary>
    Modal = 3,
}
