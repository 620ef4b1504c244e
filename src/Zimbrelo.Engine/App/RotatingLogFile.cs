namespace Zimbrelo.Engine;

/// <summary>
/// The window run's log file in the data folder; rolls over at a size limit, keeping a few old files. The file is
/// opened in append mode and each line goes out in one write, so two games sharing a data folder interleave
/// their lines instead of overwriting each other's; a pipe or a device in its place is refused, never waited on.
/// </summary>
public sealed class RotatingLogFile : IDisposable
{
    private readonly string _path;
    private readonly long _maxBytes;
    private readonly int _keep;
    private FileStream? _writer;
    private byte[] _line = new byte[512];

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
        _writer = OutsideFile.OpenAppend(_path);
    }

    public void Write(LogEntry e)
    {
        if (_writer is null) return;
        try
        {
            var text = $"{DateTime.UtcNow:yyyy-MM-ddTHH:mm:ss.fffZ} {GameLog.Format(e)}\n";
            var max = System.Text.Encoding.UTF8.GetMaxByteCount(text.Length);
            if (_line.Length < max) _line = new byte[max];
            var n = System.Text.Encoding.UTF8.GetBytes(text, _line);
            _writer.Write(_line, 0, n);
            if (_writer.Length > _maxBytes) Roll();
        }
        catch (Exception x) when (x is IOException or UnauthorizedAccessException)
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
