namespace Zimbrelo.Game;

/// <summary>What touching something does to the runner.</summary>
public enum CollisionType
{
    Obstacle = 0,
    Platform = 1,
    Ignore = 2,
    Bump = 3,
}
