namespace Zimbrelo.Engine;

/// <summary>
/// Saves a new file under a name no other file has: "stem.ext", else "stem-2.ext", "stem-3.ext" … The bytes go to a
/// temporary file in the same folder first and are then moved to the free name without replacing anything, so two
/// saves in the same second, or another program writing the same name, never overwrite a file and a failed write
/// never leaves half a file under the final name.
/// </summary>
public static class UniqueFile
{
    private const int MaxTries = 1000;

    /// <summary>Writes with <paramref name="write"/> and returns the name it was given. Throws IOException / UnauthorizedAccessException when the folder cannot take it.</summary>
    public static string Save(string folder, string stem, string extension, Action<Stream> write)
    {
        Directory.CreateDirectory(folder);
        var temp = Path.Combine(folder, $".{stem}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp");
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                write(f);
                f.Flush(true);
            }
            return MoveToFreeName(temp, folder, stem, extension);
        }
        finally
        {
            if (File.Exists(temp)) TryDelete(temp);
        }
    }

    /// <summary>Moves an existing finished file to a free name in <paramref name="folder"/> (created when missing) and returns it.</summary>
    public static string MoveToFreeName(string source, string folder, string stem, string extension)
    {
        Directory.CreateDirectory(folder);
        for (var i = 1; i <= MaxTries; i++)
        {
            var name = Path.Combine(folder, (i == 1 ? stem : $"{stem}-{i}") + extension);
            if (File.Exists(name) || Directory.Exists(name)) continue;
            try
            {
                File.Move(source, name, overwrite: false);
                return name;
            }
            catch (IOException) when (File.Exists(name) || Directory.Exists(name))
            {
                // Taken between the look and the move: try the next name.
            }
        }
        throw new IOException($"no free name for {stem}{extension} in {folder}");
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
