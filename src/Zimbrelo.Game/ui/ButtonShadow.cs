using Zimbrelo.Engine;

namespace Zimbrelo.Game;

/// <summary>
/// The soft shadow under a menu button, a sibling drawn before it. The button shows and hides it with itself; a
/// button switched off while its screen was not yet up never hears of it, so the shadow checks when it appears.
/// </summary>
public sealed class ButtonShadow : Behaviour
{
    public MenuButton? button;

    protected override void OnEnable()
    {
        if (button is { } b && !b.gameObject.activeSelf) gameObject.SetActive(false);
    }
}
