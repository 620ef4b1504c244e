namespace Zimbrelo.Engine.Audio;

/// <summary>
/// Finds sound files for <c>Resources.Load&lt;AudioClip&gt;(path)</c>: a path without extension names a
/// .wav or .ogg file under a resources folder. Called once at start-up by the window program or a test.
/// </summary>
public static class AudioResources
{
    private static readonly string[] Extensions = [".wav", ".ogg"];

    /// <summary>Lets clips be loaded from files under <paramref name="rootDir"/>; the host caches each clip per path.</summary>
    public static void AddFolder(GameHost host, string rootDir)
    {
        ArgumentNullException.ThrowIfNull(host);
        var root = Path.GetFullPath(rootDir);
        host.Resources.AddProvider<AudioClip>(path => LoadFromFolder(host, root, path));
    }

    /// <summary>Decodes a file by its content (WAVE or Ogg Vorbis); throws <see cref="InvalidDataException"/> when it is neither or damaged.</summary>
    public static AudioClip Decode(byte[] bytes, string name)
    {
        if (WavDecoder.LooksLikeWav(bytes)) return WavDecoder.Decode(bytes, name);
        if (OggDecoder.LooksLikeOgg(bytes)) return OggDecoder.Decode(bytes, name);
        throw new InvalidDataException("neither a WAVE nor an Ogg Vorbis file");
    }

    /// <summary>Larger files are not the game's sounds; a pipe or a device in the folder is skipped too.</summary>
    public const int MaxSoundFileBytes = 64 << 20;

    private static AudioClip? LoadFromFolder(GameHost host, string root, string path)
    {
        var file = Resolve(root, path);
        if (file is null) return null;
        try
        {
            return Decode(OutsideFile.ReadAllBytes(file, MaxSoundFileBytes), Path.GetFileName(path));
        }
        catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            host.Log.Warning($"sound '{path}' could not be loaded: {e.Message}");
            return null;
        }
    }

    /// <summary>The file for a resource path, or null; paths that would leave the folder find nothing.</summary>
    internal static string? Resolve(string root, string path)
    {
        if (string.IsNullOrWhiteSpace(path) || path.Contains('\0') || Path.IsPathRooted(path)) return null;
        foreach (var part in path.Split('/'))
            if (part is "" or "." or "..") return null;
        var rootWithSep = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        foreach (var ext in Extensions)
        {
            var full = Path.GetFullPath(Path.Combine(root, path + ext));
            if (!full.StartsWith(rootWithSep, StringComparison.Ordinal)) return null;
            if (File.Exists(full)) return full;
        }
        return null;
    }
}
