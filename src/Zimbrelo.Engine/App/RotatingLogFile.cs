namespace Zimbrelo.Engine;

/// <summary>The window run's log file in the data folder; rolls over at a size limit, keeping a few old files.</summary>
public sealed class RotatingLogFile : IDisposable
{
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keep;
    private StreamWriter? _writer;

    public RotatingLogFile(string path, long maxBytes = 1 << 20, int keep = 3)
    {
        _path = path;
        _maxBytes = maxBytes;
        _keep = keep;
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        Open();
    }

    public string FilePath => _path;

    private void Open()
    {
        _writer = new StreamWriter(new FileStream(_path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogEntry e)
    {
        if (_writer is null) return;
        try
        {
            _writer.WriteLine($"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {GameLog.Format(e)}");
            if (_writer.BaseStream.Length > _maxBytes) Roll();
        }
        catch (IOException)
        {
            // A full or vanished disk must not stop the game; the log just goes quiet.
            _writer = null;
        }
    }

    private void Roll()
    {
        _writer!.Dispose();
        for (var i = _keep - 1; i >= 1; i--)
        {
            var from = $"{_path}.{i}";
            if (File.Exists(from)) File.Move(from, $"{_path}.{i + 1}", overwrite: true);
        }
        File.Move(_path, $"{_path}.1", overwrite: true);
        var last = $"{_path}.{_keep + 1}";
        if (File.Exists(last)) File.Delete(last);
        Open();
    }

    public void Dispose() => _writer?.Dispose();
}
