namespace Zimbrelo.Game.Levels;

/// <summary>How the vehicle of a layout cell moves once its line starts.</summary>
public enum TrafficBlockObstacleMovement
{
    Still = 0,
    Straight = 1,
    ChangeLaneLeft = 2,
    ChangeLaneRight = 3,
    TurnLeft = 4,
    TurnRight = 5,
}
