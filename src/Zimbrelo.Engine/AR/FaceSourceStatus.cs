namespace Zimbrelo.Engine.AR;

/// <summary>What a face source's camera is doing.</summary>
public enum FaceSourceStatus
{
    /// <summary>Opening the camera; no picture yet.</summary>
    Starting,
    /// <summary>Pictures are coming in.</summary>
    Running,
    /// <summary>This machine has no camera.</summary>
    NoCamera,
    /// <summary>There is a camera but it cannot be used: another program holds it, access was refused, or it stopped.</summary>
    Unavailable,
}
