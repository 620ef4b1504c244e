namespace Zimbrelo.Server;

/// <summary>One stored run as the boards and the admin side list it.</summary>
public sealed record RunRecord(long Id, string Player, string RunKey, long Distance, long Oranges, long Coins, double Seconds, long At);
