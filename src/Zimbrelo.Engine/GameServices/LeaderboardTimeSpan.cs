namespace Zimbrelo.Engine.GameServices;

/// <summary>Which runs a score page counts: today's (UTC), the last seven days', or every run.</summary>
public enum LeaderboardTimeSpan { Daily, Weekly, AllTime }
