namespace Zimbrelo.Engine.Services;

/// <summary>How the last remote-configuration fetch ended; pending while one is under way or none has ended yet.</summary>
public enum FetchStatus
{
    Success,
    Failure,
    Pending,
}
