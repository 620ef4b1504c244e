namespace Zimbrelo.Engine.Animation;

/// <summary>Which clock drives an animator: the game clock (stops at time scale 0) or real time.</summary>
public enum AnimatorUpdateMode
{
    Normal,
    UnscaledTime,
}
