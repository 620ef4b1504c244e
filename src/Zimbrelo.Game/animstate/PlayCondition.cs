namespace Zimbrelo.Game;

/// <summary>When a state behaviour acts: as its state starts, on every frame while it runs, or as it is left.</summary>
public enum PlayCondition
{
    OnEnter = 0,
    OnUpdate = 1,
    OnExit = 2,
}
