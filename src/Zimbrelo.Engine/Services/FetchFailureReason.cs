namespace Zimbrelo.Engine.Services;

/// <summary>Why the last fetch failed; unknown when it did not fail.</summary>
public enum FetchFailureReason
{
    Error,
    Throttled,
    Unknown,
}
