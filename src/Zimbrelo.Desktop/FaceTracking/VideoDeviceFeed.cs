/*
 * Open checks access and then keeps a capture, which Read takes pictures from until Dispose
 * releases it; WebcamFaceSource makes these calls in that order on its worker thread.
 */
using System.Diagnostics;
using OpenCvSharp;

namespace Zimbrelo.Desktop.FaceTracking;

/// <summary>A webcam through OpenCV's V4L2 capture, asked for 640×480 (it may give another size).</summary>
internal sealed class VideoDeviceFeed(int index) : ICameraFeed
{
    private VideoCapture? _capture;

    public bool Open(out string why)
    {
        var node = $"/dev/video{index}";
        // IsOpened answers only yes or no, so a refused permission is told apart here first; a
        // missing node goes on to the capture and fails there.
        if (OperatingSystem.IsLinux() && File.Exists(node) && !CanOpen(node))
        {
            why = $"access to {node} was refused";
            return false;
        }
        _capture = new VideoCapture(index, VideoCaptureAPIs.V4L2);
        // A capture that failed to open stays in the field, so Dispose is still needed after
        // false.
        if (!_capture.IsOpened())
        {
            why = $"{node} could not be opened (another program may be using it)";
            return false;
        }
        _capture.Set(VideoCaptureProperties.FrameWidth, 640);
        _capture.Set(VideoCaptureProperties.FrameHeight, 480);
        why = "";
        return true;
    }

    private static bool CanOpen(string node)
    {
        try
        {
            using var _ = new FileStream(node, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
        catch (IOException)
        {
            // Busy and other faults are left to the capture itself, which says so.
            return true;
        }
    }

    public bool Read(Mat frame, out double time)
    {
        // Seconds on Stopwatch's clock, not the time of day, taken before the read and set even
        // when it returns false.
        time = Stopwatch.GetTimestamp() / (double)Stopwatch.Frequency;
        return _capture is not null && _capture.Read(frame) && !frame.Empty();
    }

    public void Dispose()
    {
        _capture?.Release();
        _capture?.Dispose();
        _capture = null;
    }
}
