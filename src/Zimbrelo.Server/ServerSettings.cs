namespace Zimbrelo.Server;

/// <summary>
/// The server's settings, from the "Zimbrelo" section of appsettings.json, environment variables
/// (Zimbrelo__AdminToken …) or the command line (--Zimbrelo:AdminToken=…, or the short forms Program maps).
/// </summary>
public sealed class ServerSettings
{
    public const string Section = "Zimbrelo";

    /// <summary>Folder of the SQLite database; empty: "ZimbreloServer" in the user's local data folder.</summary>
    public string DataDir { get; set; } = "";

    /// <summary>A PostgreSQL connection string; when set, the server keeps everything there instead of SQLite.</summary>
    public string Postgres { get; set; } = "";

    /// <summary>The admin side's token; empty turns the admin side off. There is no built-in one.</summary>
    public string AdminToken { get; set; } = "";

    /// <summary>Largest request body any route reads.</summary>
    public int MaxBodyBytes { get; set; } = 64 * 1024;

    /// <summary>Most events one analytics batch may carry (the game sends 50 at a time).</summary>
    public int MaxAnalyticsBatch { get; set; } = 100;

    /// <summary>Largest single analytics event kept.</summary>
    public int MaxAnalyticsEventBytes { get; set; } = 2048;

    public int AddressRequestsPerMinute { get; set; } = 600;
    public int PlayerRequestsPerMinute { get; set; } = 240;
    public int PlayerRunsPerMinute { get; set; } = 30;

    /// <summary>Longest page of a board.</summary>
    public int MaxRows { get; set; } = 100;

    /// <summary>Shortest admin token accepted; a short one is refused at start rather than guessed later.</summary>
    public const int MinAdminTokenLength = 16;
}
