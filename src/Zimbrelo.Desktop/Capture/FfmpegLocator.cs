namespace Zimbrelo.Desktop.Capture;

/// <summary>Finds the ffmpeg program on the PATH (only a regular file that may be run); null when there is none.</summary>
internal static class FfmpegLocator
{
    public static string? Find(string name = "ffmpeg", string? path = null)
    {
        path ??= Environment.GetEnvironmentVariable("PATH") ?? "";
        var exe = OperatingSystem.IsWindows() ? name + ".exe" : name;
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathRooted(dir)) continue;
            var candidate = Path.Combine(dir, exe);
            try
            {
                if (!File.Exists(candidate)) continue;
                if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) == 0) continue;
                return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        return null;
    }
}
