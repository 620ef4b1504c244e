using System.Numerics;

namespace Zimbrelo.Engine.AR;

/// <summary>
/// The AR layer's face tracking: runs the host's face source while the face filter is open, keeps the camera's
/// picture in <see cref="cameraTexture"/> (drawn behind the scene), smooths the detected pose with one-euro
/// filters on centre, size and roll, and raises <see cref="faceAdded"/>, <see cref="faceUpdated"/> (each new
/// picture) and <see cref="faceRemoved"/> (a face unseen for more than <see cref="lostAfterSeconds"/>, or the
/// camera closed). A face found again is a new face. Polled at the start of each frame, before the game's Update.
/// </summary>
public sealed class FaceTrackingSystem : IHostSystem, IDisposable
{
    private readonly GameHost _host;
    private IFaceSource? _source;
    private IFaceSource? _next;
    private ARFace? _face;
    private int _nextId = 1;
    private double _lastSeen;
    private FacePose _lastRaw;
    // PERF: the picture's texture is kept for the next camera of the same size, so renderers do not collect copies.
    private Texture2D? _spare;
    private readonly OneEuroFilter _x = new(1f, 14f), _y = new(1f, 14f), _size = new(0.8f, 8f), _roll = new(1f, 0.05f);

    private FaceTrackingSystem(GameHost host) => _host = host;

    public static FaceTrackingSystem Of(GameHost host) => host.GetSystem(static h => new FaceTrackingSystem(h));

    public int Order => -90;

    /// <summary>Makes the source for a kind the engine cannot make itself ("webcam" on the desktop); null: no such camera.</summary>
    public Func<string, IFaceSource?>? sourceFactory { get; set; }

    /// <summary>Seconds a face may go unseen before it is removed.</summary>
    public float lostAfterSeconds { get; set; } = 0.5f;

    public FaceCameraState state { get; private set; } = FaceCameraState.Off;

    /// <summary>The running source's kind, or the one asked for; "none" without a face source.</summary>
    public string sourceKind => _source?.kind ?? ConfiguredKind ?? "none";

    /// <summary>Why the camera cannot be used (for the log and the dump); empty otherwise.</summary>
    public string detail => _source?.detail ?? "";

    /// <summary>The camera's latest picture, mirrored, bottom row first; null before the first one.</summary>
    public Texture2D? cameraTexture { get; private set; }

    /// <summary>The tracked face, if any (the desktop tracks one face).</summary>
    public ARFace? face => _face;

    /// <summary>Camera pictures taken since the camera started.</summary>
    public int pictures { get; private set; }

    public event Action<ARFace>? faceAdded;
    public event Action<ARFace>? faceUpdated;
    public event Action<ARFace>? faceRemoved;

    private string? ConfiguredKind => _host.Options.Settings.TryGetValue(SimulatedARSupport.FaceSetting, out var k) ? k : null;

    /// <summary>Tests: the source the next <see cref="StartCamera"/> runs, whatever the settings say.</summary>
    public void Use(IFaceSource source) => _next = source ?? throw new ArgumentNullException(nameof(source));

    public bool running => _source is not null;

    /// <summary>Opens the face source the host is set up for; without one the state says there is no camera.</summary>
    public void StartCamera()
    {
        if (_source is not null) return;
        var source = _next;
        _next = null;
        if (source is null)
        {
            var kind = ConfiguredKind;
            try
            {
                source = kind switch
                {
                    null => null,
                    "simulated" => new SimulatedFaceSource(_host),
                    _ => sourceFactory?.Invoke(kind),
                };
            }
            catch (Exception e)
            {
                _host.Log.Warning($"face camera '{kind}' could not be made: {e.Message}");
                source = null;
            }
        }
        if (source is null)
        {
            state = FaceCameraState.NoCamera;
            _host.Log.Info("face tracking: no camera");
            return;
        }
        _source = source;
        pictures = 0;
        _host.Log.Info($"face tracking: starting the {source.kind} camera");
        try
        {
            source.Start();
        }
        catch (Exception e)
        {
            _host.Log.Warning($"face camera could not start: {e.Message}");
        }
        state = Map(source.status);
    }

    /// <summary>Closes the camera (released at once) and removes the tracked face.</summary>
    public void StopCamera()
    {
        if (_source is null)
        {
            state = FaceCameraState.Off;
            return;
        }
        var source = _source;
        _source = null;
        Lose();
        try
        {
            source.Dispose();
        }
        catch (Exception e)
        {
            _host.Log.Warning($"face camera did not close cleanly: {e.Message}");
        }
        _spare = cameraTexture ?? _spare;
        cameraTexture = null;
        state = FaceCameraState.Off;
        _host.Log.Info("face tracking: camera closed");
    }

    public void EarlyUpdate()
    {
        var source = _source;
        if (source is null) return;
        var before = state;
        if (source.status == FaceSourceStatus.Running && source.frameWidth > 0 && source.frameHeight > 0)
        {
            var tex = cameraTexture;
            if (tex is null || tex.width != source.frameWidth || tex.height != source.frameHeight)
            {
                tex = _spare is { } spare && spare.width == source.frameWidth && spare.height == source.frameHeight
                    ? spare
                    : new Texture2D(source.frameWidth, source.frameHeight) { name = "CameraPicture" };
                _spare = null;
                cameraTexture = tex;
            }
            if (source.TryTakeSample(tex, out var sample))
            {
                tex.Apply();
                pictures++;
                Track(sample);
            }
        }
        var status = source.status;
        state = status == FaceSourceStatus.Running ? (_face is null ? FaceCameraState.Searching : FaceCameraState.Tracking) : Map(status);
        if (status is FaceSourceStatus.NoCamera or FaceSourceStatus.Unavailable) Lose();
        if (state != before) _host.Log.Info($"face tracking: {state}{(source.detail.Length > 0 && state == FaceCameraState.Unavailable ? " (" + source.detail + ")" : "")}");
    }

    private void Track(in CameraSample s)
    {
        if (!s.faceFound)
        {
            if (_face is not null && s.time - _lastSeen > lostAfterSeconds) Lose();
            return;
        }
        var t = s.time;
        if (_face is null)
        {
            _x.Reset(); _y.Reset(); _size.Reset(); _roll.Reset();
            _lastRaw = s.pose with { roll = s.rollFound ? s.pose.roll : 0f };
        }
        var roll = s.rollFound ? s.pose.roll : _lastRaw.roll;
        _lastRaw = s.pose with { roll = roll };
        _lastSeen = t;
        var pose = new FacePose(new Vector2(_x.Filter(s.pose.center.X, t), _y.Filter(s.pose.center.Y, t)), _size.Filter(s.pose.size, t), _roll.Filter(roll, t));
        if (_face is null)
        {
            _face = new ARFace(_nextId++, pose);
            Raise(faceAdded, _face);
        }
        else
        {
            _face.pose = pose;
            _face.updates++;
            Raise(faceUpdated, _face);
        }
    }

    private void Lose()
    {
        var f = _face;
        if (f is null) return;
        _face = null;
        Raise(faceRemoved, f);
    }

    private void Raise(Action<ARFace>? handler, ARFace f)
    {
        try
        {
            handler?.Invoke(f);
        }
        catch (Exception e)
        {
            _host.Log.Error($"face tracking handler failed: {e}");
        }
    }

    private static FaceCameraState Map(FaceSourceStatus s) => s switch
    {
        FaceSourceStatus.Starting => FaceCameraState.Starting,
        FaceSourceStatus.Running => FaceCameraState.Searching,
        FaceSourceStatus.NoCamera => FaceCameraState.NoCamera,
        _ => FaceCameraState.Unavailable,
    };

    public void Dispose() => StopCamera();
}
