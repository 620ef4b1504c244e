namespace Zimbrelo.Engine.AR;

/// <summary>
/// A camera that finds a face in its pictures: the desktop's webcam, a simulated face, or a test's fake. The face
/// tracking starts it when the face filter opens and disposes it when the filter closes, which releases the camera.
/// Everything here is called on the main thread; a source that works on another thread hands its results over.
/// </summary>
public interface IFaceSource : IDisposable
{
    /// <summary>"webcam", "simulated" or "fake".</summary>
    string kind { get; }

    FaceSourceStatus status { get; }

    /// <summary>Why the camera cannot be used, for the log; empty otherwise.</summary>
    string detail { get; }

    /// <summary>Size of the pictures; 0 until the first one is known.</summary>
    int frameWidth { get; }

    int frameHeight { get; }

    /// <summary>Opens the camera; returns at once (a real camera opens in the background).</summary>
    void Start();

    /// <summary>
    /// The newest picture not yet taken: copies it into <paramref name="picture"/> (bottom row first, sized
    /// <see cref="frameWidth"/> × <see cref="frameHeight"/>; none: the picture is skipped) and tells what was found in it.
    /// False when no new picture arrived since the last call.
    /// </summary>
    bool TryTakeSample(Texture2D? picture, out CameraSample sample);
}
