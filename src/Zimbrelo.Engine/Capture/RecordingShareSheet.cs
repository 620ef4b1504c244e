namespace Zimbrelo.Engine.Capture;

/// <summary>A share sheet that only remembers what it was asked to share (headless runs and tests) and answers at once.</summary>
public sealed class RecordingShareSheet : IShareSheet
{
    public List<(string path, string mime, string subject, string text)> shared { get; } = new();

    public void Share(string filePath, string mimeType, string subject, string text, Action<string, string>? result)
    {
        shared.Add((filePath, mimeType, subject, text));
        result?.Invoke("Recorded", "none");
    }
}
