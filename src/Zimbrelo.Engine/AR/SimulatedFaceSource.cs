using System.Numerics;

namespace Zimbrelo.Engine.AR;

/// <summary>
/// A camera without a camera: a drawn room with a player in it whose face drifts, nods, leans and comes closer on a
/// smooth path fixed by the game clock, so a headless run or a player without a webcam sees the face filter work
/// and a replay sees the same pictures. Thirty pictures a second, each reporting the face exactly where it is drawn.
/// </summary>
public sealed class SimulatedFaceSource : IFaceSource
{
    public const int Width = 360;
    public const int Height = 640;
    private const float PicturesPerSecond = 30f;
    private const float StartSeconds = 0.3f;

    private static readonly Color32 Skin = new(236, 188, 160, 255);
    private static readonly Color32 SkinShade = new(214, 160, 134, 255);
    private static readonly Color32 Hair = new(58, 44, 36, 255);
    private static readonly Color32 Shirt = new(52, 112, 176, 255);

    private readonly GameHost _host;
    private Color32[]? _room;
    private double _startedAt;
    private long _lastPicture = -1;
    private bool _started;

    public SimulatedFaceSource(GameHost host) => _host = host;

    public string kind => "simulated";

    public FaceSourceStatus status => !_started || Now - _startedAt < StartSeconds ? FaceSourceStatus.Starting : FaceSourceStatus.Running;

    public string detail => "";

    public int frameWidth => Width;

    public int frameHeight => Height;

    private double Now => _host.Clock.realtimeSinceStartupAsDouble;

    public void Start()
    {
        _started = true;
        _startedAt = Now;
        _room ??= DrawRoom();
    }

    /// <summary>The face's pose <paramref name="t"/> seconds after the camera started.</summary>
    public static FacePose PoseAt(double t)
    {
        var s = (float)t;
        return new FacePose(
            new Vector2(0.5f + 0.12f * MathF.Sin(0.7f * s), 0.58f + 0.05f * MathF.Sin(1.1f * s + 1f)),
            0.3f + 0.05f * MathF.Sin(0.45f * s),
            9f * MathF.Sin(0.9f * s + 0.5f));
    }

    public bool TryTakeSample(Texture2D? picture, out CameraSample sample)
    {
        sample = default;
        if (status != FaceSourceStatus.Running) return false;
        var t = Now - _startedAt - StartSeconds;
        var n = (long)Math.Floor(t * PicturesPerSecond);
        if (n == _lastPicture) return false;
        _lastPicture = n;
        var at = n / (double)PicturesPerSecond;
        var pose = PoseAt(at);
        if (picture is not null && picture.width == Width && picture.height == Height) Draw(picture.pixels32, pose);
        sample = new CameraSample { time = at, faceFound = true, pose = pose, rollFound = true };
        return true;
    }

    private void Draw(Color32[] px, in FacePose pose)
    {
        _room!.AsSpan().CopyTo(px);
        var cx = pose.center.X * Width;
        var cy = pose.center.Y * Height;
        var w = pose.size * Width;
        var roll = pose.roll * MathF.PI / 180f;
        var (sin, cos) = MathF.SinCos(roll);
        // Shoulders and neck below the face, then the hair behind it and the face over it.
        var shoulders = cy - w * 1.45f;
        FillEllipse(px, cx, shoulders, w * 1.3f, w * 0.55f, 0f, 1f, Shirt);
        Rect(px, (int)(cx - w * 1.3f), 0, (int)(w * 2.6f), Math.Max(0, (int)shoulders), Shirt);
        FillEllipse(px, cx, cy - w * 0.75f, w * 0.24f, w * 0.4f, 0f, 1f, SkinShade);
        FillEllipse(px, cx - sin * w * -0.12f, cy + cos * w * 0.12f, w * 0.58f, w * 0.7f, sin, cos, Hair);
        FillEllipse(px, cx, cy, w * 0.5f, w * 0.64f, sin, cos, Skin);
    }

    /// <summary>Fills an ellipse with half-axes <paramref name="rx"/>, <paramref name="ry"/> turned by the given angle.</summary>
    private static void FillEllipse(Color32[] px, float cx, float cy, float rx, float ry, float sin, float cos, Color32 c)
    {
        var r = Math.Max(rx, ry);
        var x0 = Math.Max(0, (int)(cx - r));
        var x1 = Math.Min(Width - 1, (int)(cx + r));
        var y0 = Math.Max(0, (int)(cy - r));
        var y1 = Math.Min(Height - 1, (int)(cy + r));
        var irx = 1f / (rx * rx);
        var iry = 1f / (ry * ry);
        for (var y = y0; y <= y1; y++)
        {
            var dy = y + 0.5f - cy;
            var row = y * Width;
            for (var x = x0; x <= x1; x++)
            {
                var dx = x + 0.5f - cx;
                var u = dx * cos + dy * sin;
                var v = -dx * sin + dy * cos;
                if (u * u * irx + v * v * iry <= 1f) px[row + x] = c;
            }
        }
    }

    /// <summary>A warm living room: a wall with a window of evening sky, a lamp and a picture frame.</summary>
    private static Color32[] DrawRoom()
    {
        var px = new Color32[Width * Height];
        for (var y = 0; y < Height; y++)
        {
            var k = y / (float)Height;
            var wall = new Color32((byte)(200 + 30 * k), (byte)(176 + 24 * k), (byte)(150 + 20 * k), 255);
            for (var x = 0; x < Width; x++) px[y * Width + x] = wall;
        }
        Rect(px, 0, 0, Width, 70, new Color32(120, 86, 62, 255));
        Rect(px, 0, 70, Width, 6, new Color32(90, 64, 46, 255));
        // The window, its sky going from orange to blue, and its cross bars.
        Rect(px, 20, 330, 130, 170, new Color32(240, 240, 232, 255));
        for (var y = 338; y < 492; y++)
        {
            var k = (y - 338) / 154f;
            var sky = new Color32((byte)(250 - 150 * k), (byte)(170 - 30 * k), (byte)(110 + 110 * k), 255);
            for (var x = 28; x < 142; x++) px[y * Width + x] = sky;
        }
        Rect(px, 82, 338, 6, 154, new Color32(240, 240, 232, 255));
        Rect(px, 28, 412, 114, 6, new Color32(240, 240, 232, 255));
        // A framed picture and a standing lamp on the right.
        Rect(px, 250, 400, 84, 64, new Color32(110, 70, 40, 255));
        Rect(px, 258, 408, 68, 48, new Color32(60, 140, 110, 255));
        Rect(px, 300, 76, 6, 230, new Color32(70, 60, 55, 255));
        FillEllipse(px, 303, 322, 34, 26, 0f, 1f, new Color32(255, 226, 160, 255));
        return px;
    }

    private static void Rect(Color32[] px, int x, int y, int w, int h, Color32 c)
    {
        for (var j = Math.Max(0, y); j < Math.Min(Height, y + h); j++)
            for (var i = Math.Max(0, x); i < Math.Min(Width, x + w); i++) px[j * Width + i] = c;
    }

    public void Dispose() => _started = false;
}
