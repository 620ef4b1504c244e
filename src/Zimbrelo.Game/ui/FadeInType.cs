namespace Zimbrelo.Game;

/// <summary>Whether a <see cref="FadeIn"/> panel slides or fades.</summary>
public enum FadeInType
{
    Move = 0,
    Fade = 1,
}
