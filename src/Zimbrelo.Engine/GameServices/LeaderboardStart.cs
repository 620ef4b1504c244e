namespace Zimbrelo.Engine.GameServices;

/// <summary>Where a score page starts: the best scores, or around the player's own entry.</summary>
public enum LeaderboardStart { TopScores, PlayerCentered }
