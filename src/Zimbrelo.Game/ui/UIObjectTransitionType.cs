namespace Zimbrelo.Game;

/// <summary>What one step of a named transition does to its element.</summary>
public enum UIObjectTransitionType
{
    FadeIn = 0,
    FadeOut = 1,
    MoveIn = 2,
    MoveOut = 3,
    Enable = 4,
    Disable = 5,
}
