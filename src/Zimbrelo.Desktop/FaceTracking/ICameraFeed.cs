using OpenCvSharp;

namespace Zimbrelo.Desktop.FaceTracking;

/// <summary>Where the webcam source's pictures come from: a video device, or a test's pictures. Used on the source's worker thread only.</summary>
internal interface ICameraFeed : IDisposable
{
    /// <summary>Opens the camera; false with a reason for the player's log when it cannot be used.</summary>
    bool Open(out string why);

    /// <summary>Reads the next picture (BGR) into <paramref name="frame"/> with the time it was taken; false when none came.</summary>
    bool Read(Mat frame, out double time);
}
