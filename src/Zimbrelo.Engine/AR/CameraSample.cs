namespace Zimbrelo.Engine.AR;

/// <summary>What a face source saw in one camera picture.</summary>
public struct CameraSample
{
    /// <summary>When the picture was taken, in seconds on the source's own clock.</summary>
    public double time;
    public bool faceFound;
    /// <summary>The face's pose as detected, unsmoothed; meaningful when <see cref="faceFound"/>.</summary>
    public FacePose pose;
    /// <summary>Whether the roll was measured (both eyes found); otherwise the tracker keeps the last one.</summary>
    public bool rollFound;
}
