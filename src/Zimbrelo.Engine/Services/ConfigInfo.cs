namespace Zimbrelo.Engine.Services;

/// <summary>
/// What is known about the last remote-configuration fetch. Immutable: a fetch ending on a background thread
/// swaps in a new one, so a reader always sees one consistent set. Times are UTC; <see cref="DateTime.MinValue"/>
/// when there is none.
/// </summary>
public sealed class ConfigInfo
{
    public static ConfigInfo Initial { get; } = new(FetchStatus.Pending, FetchFailureReason.Unknown, DateTime.MinValue, DateTime.MinValue);

    public ConfigInfo(FetchStatus lastFetchStatus, FetchFailureReason lastFetchFailureReason, DateTime fetchTime, DateTime throttledEndTime)
    {
        LastFetchStatus = lastFetchStatus;
        LastFetchFailureReason = lastFetchFailureReason;
        FetchTime = fetchTime;
        ThrottledEndTime = throttledEndTime;
    }

    public FetchStatus LastFetchStatus { get; }
    public FetchFailureReason LastFetchFailureReason { get; }

    /// <summary>When the last successful fetch ended.</summary>
    public DateTime FetchTime { get; }

    /// <summary>Until when the server asked not to be asked again.</summary>
    public DateTime ThrottledEndTime { get; }
}
