namespace Zimbrelo.Engine.Audio;

/// <summary>One running capture; read by the microphone system at the start of every frame, on the main thread.</summary>
public interface IMicrophoneCapture : IDisposable
{
    /// <summary>Copies up to dst.Length mono samples (-1..1) that arrived since the last read; returns how many.</summary>
    int Read(Span<float> dst);
}
