namespace Zimbrelo.Engine.GameServices;

/// <summary>How a score request ended.</summary>
public enum LeaderboardStatus { Ok, NotSignedIn, Unavailable }
