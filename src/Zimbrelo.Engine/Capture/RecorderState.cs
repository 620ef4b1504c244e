namespace Zimbrelo.Engine.Capture;

/// <summary>Where a screen recording is.</summary>
public enum RecorderState
{
    Idle,
    Recording,
    /// <summary>Asked to stop: the file is being finished in the background.</summary>
    Stopping,
    /// <summary>The file is done at the path given to Start.</summary>
    Saved,
    /// <summary>Nothing usable was recorded; the error says why.</summary>
    Failed,
}
