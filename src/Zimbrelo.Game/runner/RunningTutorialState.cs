namespace Zimbrelo.Game;

/// <summary>The tutorial's step, named after the swipe it asks for.</summary>
public enum RunningTutorialState
{
    Idle = 0,
    Left = 1,
    Right = 2,
    Jump = 3,
    Slide = 4,
    Finished = 5,
}
