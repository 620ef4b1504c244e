namespace Zimbrelo.Engine.GameServices;

/// <summary>
/// One finished run's scores on several boards, sent together: an online board checks them against each other
/// and the running time, and takes each <paramref name="RunId"/> once however often it is sent.
/// </summary>
public sealed record RunReport(string RunId, double Seconds, IReadOnlyList<(string LeaderboardId, long Score)> Scores);
