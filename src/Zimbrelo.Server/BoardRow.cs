namespace Zimbrelo.Server;

/// <summary>One player's best in a span of a board, as sent to the game.</summary>
public sealed record BoardRow(int Rank, string PlayerId, string Name, long Value, long At);
