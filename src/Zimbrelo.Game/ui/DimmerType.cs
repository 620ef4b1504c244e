namespace Zimbrelo.Game;

/// <summary>Which backdrop a <see cref="Dimmer"/> uses.</summary>
public enum DimmerType
{
    sprite = 0,
    image = 1,
    black = 2,
}
