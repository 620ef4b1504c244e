using System.Runtime.InteropServices;
using OpenCvSharp;
using Zimbrelo.Engine;
using Zimbrelo.Engine.AR;

namespace Zimbrelo.Desktop.FaceTracking;

/// <summary>
/// The player's webcam as a face source. A worker thread opens the camera, reads its pictures, mirrors them like
/// a selfie camera, looks for the face and leaves the newest picture (RGBA, bottom row first) with what was found
/// for the main thread, which takes it in <see cref="TryTakeSample"/>; pictures the game had no time for are
/// dropped. Disposing stops the worker and releases the camera.
/// </summary>
internal sealed class WebcamFaceSource : IFaceSource
{
    /// <summary>Reads that may fail in a row (about two seconds at 30 pictures a second) before the camera counts as stopped.</summary>
    private const int FailedReadsAllowed = 60;

    private readonly Func<ICameraFeed> _openFeed;
    private readonly Func<HaarFaceDetector?>? _detector;
    private readonly object _lock = new();
    private Thread? _worker;
    private volatile bool _stop;
    private volatile FaceSourceStatus _status = FaceSourceStatus.Starting;
    private string _detail = "";
    private int _width, _height;
    private byte[] _ready = [];
    private CameraSample _readySample;
    private bool _hasNew;

    /// <param name="openFeed">Makes the camera feed (on the worker thread).</param>
    /// <param name="detector">Loads the face detector (on the worker thread); the default loads the shipped cascades.</param>
    public WebcamFaceSource(Func<ICameraFeed> openFeed, Func<HaarFaceDetector?>? detector = null)
    {
        _openFeed = openFeed;
        _detector = detector;
    }

    /// <summary>The first camera of this machine, or null when the machine has none.</summary>
    public static WebcamFaceSource? ForThisMachine()
    {
        var cams = VideoDeviceProbe.Cameras();
        return cams.Count == 0 ? null : new WebcamFaceSource(() => new VideoDeviceFeed(cams[0]));
    }

    public string kind => "webcam";

    public FaceSourceStatus status => _status;

    public string detail
    {
        get { lock (_lock) return _detail; }
    }

    public int frameWidth
    {
        get { lock (_lock) return _width; }
    }

    public int frameHeight
    {
        get { lock (_lock) return _height; }
    }

    /// <summary>Pictures read from the camera so far (the game may have taken fewer).</summary>
    public int picturesRead { get; private set; }

    public void Start()
    {
        if (_worker is not null) return;
        _worker = new Thread(Run) { IsBackground = true, Name = "webcam" };
        _worker.Start();
    }

    public bool TryTakeSample(Texture2D? picture, out CameraSample sample)
    {
        lock (_lock)
        {
            sample = _readySample;
            if (!_hasNew) return false;
            _hasNew = false;
            if (picture is not null && picture.width == _width && picture.height == _height)
                _ready.AsSpan().CopyTo(MemoryMarshal.AsBytes(picture.pixels32.AsSpan()));
            return true;
        }
    }

    private void Fail(FaceSourceStatus status, string why)
    {
        lock (_lock) _detail = why;
        _status = status;
    }

    private void Run()
    {
        ICameraFeed? feed = null;
        HaarFaceDetector? detector = null;
        using var frame = new Mat();
        using var mirrored = new Mat();
        using var rgba = new Mat();
        using var upright = new Mat();
        try
        {
            var whyNot = "the face detector could not be loaded";
            detector = _detector is null ? HaarFaceDetector.Load(out whyNot) : _detector();
            if (detector is null)
            {
                Fail(FaceSourceStatus.Unavailable, whyNot);
                return;
            }
            feed = _openFeed();
            if (!feed.Open(out var why))
            {
                Fail(FaceSourceStatus.Unavailable, why);
                return;
            }
            var failed = 0;
            while (!_stop)
            {
                if (!feed.Read(frame, out var time))
                {
                    if (++failed > FailedReadsAllowed)
                    {
                        Fail(FaceSourceStatus.Unavailable, "the camera stopped sending pictures");
                        return;
                    }
                    Thread.Sleep(30);
                    continue;
                }
                failed = 0;
                Cv2.Flip(frame, mirrored, FlipMode.Y);
                var found = detector.Detect(mirrored, out var pose, out var rollFound);
                Cv2.CvtColor(mirrored, rgba, mirrored.Channels() == 1 ? ColorConversionCodes.GRAY2RGBA : ColorConversionCodes.BGR2RGBA);
                // Textures keep their bottom row first.
                Cv2.Flip(rgba, upright, FlipMode.X);
                Publish(upright, new CameraSample { time = time, faceFound = found, pose = pose, rollFound = rollFound });
                picturesRead++;
            }
        }
        catch (Exception e) when (e is OpenCVException or OpenCvSharpException or DllNotFoundException or TypeInitializationException or BadImageFormatException)
        {
            Fail(FaceSourceStatus.Unavailable, $"the camera library failed: {e.Message}");
        }
        finally
        {
            feed?.Dispose();
            detector?.Dispose();
        }
    }

    private unsafe void Publish(Mat rgba, in CameraSample sample)
    {
        var w = rgba.Width;
        var h = rgba.Height;
        var bytes = w * h * 4;
        lock (_lock)
        {
            if (_ready.Length != bytes) _ready = new byte[bytes];
            if (rgba.IsContinuous()) new ReadOnlySpan<byte>((void*)rgba.Data, bytes).CopyTo(_ready);
            else
                for (var y = 0; y < h; y++) new ReadOnlySpan<byte>((void*)rgba.Ptr(y), w * 4).CopyTo(_ready.AsSpan(y * w * 4));
            _width = w;
            _height = h;
            _readySample = sample;
            _hasNew = true;
        }
        _status = FaceSourceStatus.Running;
    }

    public void Dispose()
    {
        _stop = true;
        // The worker releases the camera as it ends; a read stuck in the driver is given a few seconds.
        _worker?.Join(TimeSpan.FromSeconds(3));
        _worker = null;
    }
}
