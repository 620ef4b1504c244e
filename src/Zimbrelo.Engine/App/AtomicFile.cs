namespace Zimbrelo.Engine;

/// <summary>
/// Writes a file so that it is either the old file or the whole new one, never something in between: the
/// content goes to a temporary file beside it, is flushed to the disk, and only then is moved over the old
/// name. A full disk, a failing write or a killed process leaves the old file as it was (and no temporary).
/// </summary>
public static class AtomicFile
{
    /// <summary>Writes <paramref name="path"/> (creating its folder) with what <paramref name="write"/> puts on the stream.</summary>
    /// <exception cref="IOException">The file could not be written; the old one is untouched.</exception>
    public static void Write(string path, Action<Stream> write)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(write);
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full)!;
        Directory.CreateDirectory(dir);
        if (Directory.Exists(full)) throw new IOException($"'{full}' is a folder; no file was written there");
        // A dot name that the game's own listings (*.txt, *.json, *.db) never pick up, unique per writer.
        var temp = Path.Combine(dir, $".{Path.GetFileName(full)}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None, 4096))
            {
                write(stream);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }

    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        var copy = bytes.ToArray();
        Write(path, s => s.Write(copy));
    }

    public static void WriteAllText(string path, string text) =>
        WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));
}
