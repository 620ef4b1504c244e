namespace Zimbrelo.Game.Levels;

/// <summary>The kind of street the spawner lays next; scenario block templates carry the phase their layouts fit.</summary>
public enum SpawningPhase
{
    ThreeLaneStraight = 0,
    TwoLaneEmpty = 1,
    TwoLaneStraight = 2,
    CrossingEntrance = 3,
    CrossingExit = 4,
    ThreeLaneStraight2x1 = 5,
    ThreeLaneStraight1x2 = 6,
}
