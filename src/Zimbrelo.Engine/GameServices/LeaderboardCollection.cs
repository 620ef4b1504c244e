namespace Zimbrelo.Engine.GameServices;

/// <summary>Which players a score page covers: everyone, or the player's friends (the local board has no friends, so both are everyone).</summary>
public enum LeaderboardCollection { Public, Social }
