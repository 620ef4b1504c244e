namespace Zimbrelo.Desktop.FaceTracking;

/// <summary>
/// Whether this machine has a webcam, found from the kernel's list of video devices without opening any (so the
/// camera's light stays off until the face filter opens). Metadata nodes (index other than 0) are not cameras.
/// </summary>
internal static class VideoDeviceProbe
{
    public const string ClassFolder = "/sys/class/video4linux";

    /// <summary>The device numbers of the capture nodes, lowest first.</summary>
    public static IReadOnlyList<int> Cameras(string classFolder = ClassFolder)
    {
        var found = new List<int>();
        try
        {
            if (!Directory.Exists(classFolder)) return found;
            foreach (var dir in Directory.EnumerateDirectories(classFolder, "video*"))
            {
                if (!int.TryParse(Path.GetFileName(dir)["video".Length..], out var n)) continue;
                var index = Path.Combine(dir, "index");
                if (File.Exists(index) && File.ReadAllText(index).Trim() != "0") continue;
                found.Add(n);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // An unreadable list reads as no camera; the filter is simply not offered.
        }
        found.Sort();
        return found;
    }
}
