namespace Zimbrelo.Engine.Capture;

/// <summary>The system's way to hand a file to another program (a phone's share sheet). The desktop copies the path and shows the folder; tests record the request.</summary>
public interface IShareSheet
{
    /// <summary>Shares <paramref name="filePath"/>; <paramref name="result"/> gets the outcome's name and the chosen target.</summary>
    void Share(string filePath, string mimeType, string subject, string text, Action<string, string>? result);
}
