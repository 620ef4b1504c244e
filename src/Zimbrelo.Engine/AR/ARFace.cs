namespace Zimbrelo.Engine.AR;

/// <summary>A tracked face: made when a face is found, updated with its smoothed pose each camera picture, removed when lost.</summary>
public sealed class ARFace
{
    internal ARFace(int trackableId, FacePose pose)
    {
        this.trackableId = trackableId;
        this.pose = pose;
    }

    /// <summary>New for every face found; a face found again after being lost gets a new one.</summary>
    public int trackableId { get; }

    /// <summary>The smoothed pose in the camera picture.</summary>
    public FacePose pose { get; internal set; }

    /// <summary>Camera pictures this face has been updated with.</summary>
    public int updates { get; internal set; }
}
