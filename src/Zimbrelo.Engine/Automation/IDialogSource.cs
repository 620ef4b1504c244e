namespace Zimbrelo.Engine;

/// <summary>The message dialog as "dump" reports it.</summary>
public interface IDialogSource
{
    bool IsOpen { get; }
    string Title { get; }
    string Message { get; }
    IReadOnlyList<string> Buttons { get; }
}
