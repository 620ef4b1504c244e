using System.Net.Http.Headers;

namespace Zimbrelo.Engine.Services;

/// <summary>Turns a Retry-After header (seconds or an HTTP date) into the UTC time when asking again is allowed.</summary>
public static class RetryAfter
{
    /// <summary>A server cannot keep the game quiet longer than this in one go.</summary>
    public static readonly TimeSpan Longest = TimeSpan.FromDays(1);

    public static DateTime EndTime(RetryConditionHeaderValue? header, DateTime nowUtc, TimeSpan fallback)
    {
        var wait = header switch
        {
            { Delta: TimeSpan d } => d,
            { Date: DateTimeOffset date } => date.UtcDateTime - nowUtc,
            _ => fallback,
        };
        if (wait < TimeSpan.Zero) wait = TimeSpan.Zero;
        if (wait > Longest) wait = Longest;
        return nowUtc + wait;
    }
}
