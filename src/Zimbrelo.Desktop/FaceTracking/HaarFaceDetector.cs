using OpenCvSharp;
using Zimbrelo.Engine.AR;

namespace Zimbrelo.Desktop.FaceTracking;

/// <summary>
/// Finds the largest face in a picture with OpenCV's Haar cascades, on a grey copy scaled down to
/// <see cref="DetectWidth"/> pixels wide (detection's cost grows with the area), and the roll from the eyes when
/// both are found in the face's upper half. The cascade files ship beside the program.
/// </summary>
internal sealed class HaarFaceDetector : IDisposable
{
    public const int DetectWidth = 320;
    public const string FaceCascade = "haarcascade_frontalface_default.xml";
    public const string EyeCascade = "haarcascade_eye.xml";

    private readonly CascadeClassifier _faces;
    private readonly CascadeClassifier _eyes;
    private readonly Mat _gray = new(), _small = new();

    private HaarFaceDetector(CascadeClassifier faces, CascadeClassifier eyes)
    {
        _faces = faces;
        _eyes = eyes;
    }

    /// <summary>The folder the cascades ship in, next to the program.</summary>
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "FaceTracking", "Cascades");

    /// <summary>Loads the cascades; null with the reason when a file is missing or unreadable.</summary>
    public static HaarFaceDetector? Load(out string why, string? folder = null)
    {
        folder ??= Folder;
        var face = Path.Combine(folder, FaceCascade);
        var eye = Path.Combine(folder, EyeCascade);
        foreach (var f in new[] { face, eye })
        {
            if (!File.Exists(f))
            {
                why = $"the face detector's file {f} is missing";
                return null;
            }
        }
        var faces = new CascadeClassifier(face);
        var eyes = new CascadeClassifier(eye);
        if (faces.Empty() || eyes.Empty())
        {
            faces.Dispose();
            eyes.Dispose();
            why = $"the face detector's files in {folder} could not be read";
            return null;
        }
        why = "";
        return new HaarFaceDetector(faces, eyes);
    }

    /// <summary>Detects in a BGR picture already mirrored; the pose is in picture coordinates (0..1 from the bottom-left).</summary>
    public bool Detect(Mat bgr, out FacePose pose, out bool rollFound)
    {
        pose = default;
        rollFound = false;
        if (bgr.Empty()) return false;
        switch (bgr.Channels())
        {
            case 1: bgr.CopyTo(_gray); break;
            case 4: Cv2.CvtColor(bgr, _gray, ColorConversionCodes.BGRA2GRAY); break;
            default: Cv2.CvtColor(bgr, _gray, ColorConversionCodes.BGR2GRAY); break;
        }
        var scale = (double)DetectWidth / bgr.Width;
        Cv2.Resize(_gray, _small, new Size(DetectWidth, Math.Max(1, (int)Math.Round(bgr.Height * scale))), 0, 0, InterpolationFlags.Area);
        Cv2.EqualizeHist(_small, _small);
        var found = _faces.DetectMultiScale(_small, 1.1, 4, HaarDetectionTypes.ScaleImage, new Size(30, 30));
        if (found.Length == 0) return false;
        var best = found[0];
        foreach (var r in found) if (r.Width * r.Height > best.Width * best.Height) best = r;

        var roll = 0f;
        rollFound = EyeRoll(best, ref roll);
        var cx = (best.X + best.Width / 2.0) / _small.Width;
        var cy = (best.Y + best.Height / 2.0) / _small.Height;
        pose = new FacePose(new System.Numerics.Vector2((float)cx, (float)(1.0 - cy)), (float)best.Width / _small.Width, roll);
        return true;
    }

    /// <summary>The roll from the two eyes, one in each half of the face's upper part; false when they are not both found.</summary>
    private bool EyeRoll(Rect face, ref float roll)
    {
        var upper = new Rect(face.X, face.Y + face.Height / 8, face.Width, face.Height / 2);
        using var roi = new Mat(_small, upper);
        var eyes = _eyes.DetectMultiScale(roi, 1.1, 3, HaarDetectionTypes.ScaleImage, new Size(Math.Max(8, face.Width / 8), Math.Max(8, face.Width / 8)));
        Rect? left = null, right = null;
        var mid = face.Width / 2;
        foreach (var e in eyes)
        {
            var c = e.X + e.Width / 2;
            if (c < mid) { if (left is null || e.Width > left.Value.Width) left = e; }
            else if (right is null || e.Width > right.Value.Width) right = e;
        }
        if (left is not { } l || right is not { } r) return false;
        var lx = l.X + l.Width / 2.0; var ly = l.Y + l.Height / 2.0;
        var rx = r.X + r.Width / 2.0; var ry = r.Y + r.Height / 2.0;
        // Picture rows run downwards: the right eye higher than the left is a counter-clockwise lean.
        var deg = Math.Atan2(ly - ry, rx - lx) * 180.0 / Math.PI;
        if (Math.Abs(deg) > 40) return false;
        roll = (float)deg;
        return true;
    }

    public void Dispose()
    {
        _faces.Dispose();
        _eyes.Dispose();
        _gray.Dispose();
        _small.Dispose();
    }
}
