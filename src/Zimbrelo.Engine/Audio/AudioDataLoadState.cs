namespace Zimbrelo.Engine.Audio;

/// <summary>Where a clip's samples are: still being made, there, or lost (the clip stays silent).</summary>
public enum AudioDataLoadState
{
    Unloaded = 0,
    Loading = 1,
    Loaded = 2,
    Failed = 3,
}
