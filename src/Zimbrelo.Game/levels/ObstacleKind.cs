namespace Zimbrelo.Game.Levels;

/// <summary>How the character gets past a street obstacle standing in its lane.</summary>
public enum ObstacleKind
{
    /// <summary>Low enough to jump over.</summary>
    Jump,

    /// <summary>A bar high enough to slide under.</summary>
    Slide,

    /// <summary>Too big for either: change lane.</summary>
    Avoid,
}
