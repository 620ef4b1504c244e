namespace Zimbrelo.Engine.AR;

/// <summary>What the face tracking tells the player: the camera's state and, once it runs, whether a face is tracked.</summary>
public enum FaceCameraState
{
    Off,
    Starting,
    NoCamera,
    Unavailable,
    Searching,
    Tracking,
}
