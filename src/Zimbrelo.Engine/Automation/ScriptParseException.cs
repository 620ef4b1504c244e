namespace Zimbrelo.Engine;

/// <summary>A script line that could not be read; carries the line number.</summary>
public sealed class ScriptParseException(int line, string message) : Exception($"line {line}: {message}")
{
    public int Line { get; } = line;
}
