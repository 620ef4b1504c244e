using Zimbrelo.Engine.Services;

namespace Zimbrelo.Engine.Tests.Services;

/// <summary>Polls the way a game routine does: once per frame, pumping the services, until a condition holds.</summary>
internal static class Frames
{
    public static bool PollUntil(IOnlineServices services, Func<bool> done, List<(LogLevel, string)>? log = null, double seconds = 5)
    {
        var until = DateTime.UtcNow.AddSeconds(seconds);
        while (DateTime.UtcNow < until)
        {
            services.Pump((level, message) => log?.Add((level, message)));
            if (done()) return true;
            Thread.Sleep(2);
        }
        return false;
    }
}
