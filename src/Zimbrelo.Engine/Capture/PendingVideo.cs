namespace Zimbrelo.Engine.Capture;

/// <summary>A stopped recording waiting to be saved: done once it has its name (<see cref="saved"/>) or a reason it has none (<see cref="error"/>).</summary>
public sealed class PendingVideo(string temporary, string folder, string stem, double askedAt)
{
    public string temporary { get; } = temporary;
    public string folder { get; } = folder;
    public string stem { get; } = stem;
    public double askedAt { get; } = askedAt;
    public bool done { get; internal set; }
    public string? saved { get; internal set; }
    public string? error { get; internal set; }
}
