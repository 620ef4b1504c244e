namespace Zimbrelo.Engine.AR;

/// <summary>A face source a test drives: it sets the camera's status and queues the pictures with what they show.</summary>
public sealed class FakeFaceSource : IFaceSource
{
    private readonly Queue<CameraSample> _samples = new();

    public string kind => "fake";

    public FaceSourceStatus status { get; set; } = FaceSourceStatus.Running;

    public string detail { get; set; } = "";

    public int frameWidth { get; set; } = 64;

    public int frameHeight { get; set; } = 48;

    public bool started { get; private set; }

    public bool disposed { get; private set; }

    public void Start() => started = true;

    /// <summary>Queues a picture with a face at <paramref name="pose"/> taken at <paramref name="time"/>.</summary>
    public void Show(double time, FacePose pose) => _samples.Enqueue(new CameraSample { time = time, faceFound = true, pose = pose, rollFound = true });

    /// <summary>Queues a picture without a face.</summary>
    public void Empty(double time) => _samples.Enqueue(new CameraSample { time = time });

    public bool TryTakeSample(Texture2D? picture, out CameraSample sample) => _samples.TryDequeue(out sample);

    public void Dispose() => disposed = true;
}
