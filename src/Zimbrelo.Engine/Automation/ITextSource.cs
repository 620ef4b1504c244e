namespace Zimbrelo.Engine;

/// <summary>A visible text label; "dump" lists the active ones by object name.</summary>
public interface ITextSource
{
    /// <summary>The text as the player reads it (rich-text tags removed).</summary>
    string PlainText { get; }
}
