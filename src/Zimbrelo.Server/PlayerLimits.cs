using System.Threading.RateLimiting;
using Microsoft.Extensions.Options;

namespace Zimbrelo.Server;

/// <summary>
/// Per-player limits, taken after the player's secret is checked (so nobody can spend another player's
/// allowance by naming them). Kept in this process: several servers on one database each count their own.
/// </summary>
public sealed class PlayerLimits : IDisposable
{
    public PlayerLimits(IOptions<ServerSettings> options)
    {
        var s = options.Value;
        Requests = Window(s.PlayerRequestsPerMinute);
        Runs = Window(s.PlayerRunsPerMinute);
    }

    public PartitionedRateLimiter<string> Requests { get; }
    public PartitionedRateLimiter<string> Runs { get; }

    private static PartitionedRateLimiter<string> Window(int perMinute) => PartitionedRateLimiter.Create<string, string>(player =>
        RateLimitPartition.GetFixedWindowLimiter(player, _ => new FixedWindowRateLimiterOptions
        {
            PermitLimit = Math.Max(1, perMinute),
            Window = TimeSpan.FromMinutes(1),
            QueueLimit = 0,
        }));

    public void Dispose()
    {
        Requests.Dispose();
        Runs.Dispose();
    }
}
