namespace Zimbrelo.Game.Levels;

/// <summary>Thrown when bytes are not a readable block file; <see cref="Offset"/> is where the reader stopped.</summary>
public sealed class BlockFileException : Exception
{
    public BlockFileException(string reason, long offset)
        : base($"{reason} (at byte {offset})")
    {
        Reason = reason;
        Offset = offset;
    }

    /// <summary>What was wrong, without the offset.</summary>
    public string Reason { get; }

    /// <summary>Byte offset in the file of the field or record that was rejected.</summary>
    public long Offset { get; }
}
