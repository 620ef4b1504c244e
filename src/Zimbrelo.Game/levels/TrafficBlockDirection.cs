namespace Zimbrelo.Game.Levels;

/// <summary>Travel direction of a cell's vehicle: towards the character (−z) or with it (+z).</summary>
public enum TrafficBlockDirection
{
    Forward = 0,
    Backward = 1,
}
