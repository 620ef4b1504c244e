using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Zimbrelo.Engine;

/// <summary>
/// Reads files that come from outside the game (block files, remote-config.json, settings.json, scripts, the
/// editor's files) and opens the log for appending. Only regular files are used: a named pipe, a device, a
/// socket or a folder is refused with a plain reason, never waited on, because the open itself is
/// non-blocking. The length is checked before anything is allocated and the read is capped, so a huge, sparse
/// or endless file costs nothing.
/// </summary>
public static class OutsideFile
{
    /// <summary>
    /// The whole file. Throws <see cref="FileNotFoundException"/> / <see cref="DirectoryNotFoundException"/> when it is
    /// not there, <see cref="OutsideFileException"/> when it is not a regular file or is larger than
    /// <paramref name="maxBytes"/>, and <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when it
    /// cannot be read.
    /// </summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxBytes);
        using var handle = Open(path, write: false, out var length);
        if (length > maxBytes) throw TooLarge(path, maxBytes);
        using var stream = new FileStream(handle, FileAccess.Read, bufferSize: 0);
        // The length is only a hint (the file may grow while it is read): the read stops one byte past the cap.
        var buffer = new byte[(int)Math.Min(length, maxBytes) + 1];
        var used = 0;
        while (true)
        {
            if (used == buffer.Length)
            {
                if (used > maxBytes) throw TooLarge(path, maxBytes);
                Array.Resize(ref buffer, (int)Math.Min((long)maxBytes + 1, Math.Max(4096L, used * 2L)));
            }
            var n = stream.Read(buffer, used, buffer.Length - used);
            if (n == 0) break;
            used += n;
        }
        if (used > maxBytes) throw TooLarge(path, maxBytes);
        if (used != buffer.Length) Array.Resize(ref buffer, used);
        return buffer;
    }

    /// <summary>The whole file as text: UTF-8 unless a byte-order mark says otherwise. Fails as <see cref="ReadAllBytes"/>.</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        using var reader = new StreamReader(new MemoryStream(bytes, writable: false), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Opens (creating it) a regular file for appending. Every write lands at the end of the file as it is then,
    /// so two programs appending to one file never overwrite each other's lines (write each line in one call).
    /// </summary>
    public static FileStream OpenAppend(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (!UsesPosixOpen) return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        var handle = Open(path, write: true, out _);
        try
        {
            return new FileStream(handle, FileAccess.Write, bufferSize: 0);
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>Whether <paramref name="path"/> names a regular file (not a pipe, a device or a folder); never blocks.</summary>
    public static bool IsRegularFile(string path)
    {
        try
        {
            using var h = Open(path, write: false, out _);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    /// <summary>
    /// Throws <see cref="OutsideFileException"/> when <paramref name="path"/> is there but is a pipe, a device, a
    /// socket or a folder; does nothing when it is a regular file, is missing or cannot be looked at. For
    /// libraries that open a path themselves (SQLite would wait on a pipe for ever).
    /// </summary>
    public static void RefuseSpecial(string path)
    {
        try
        {
            using var h = Open(path, write: false, out _);
        }
        catch (Exception e) when (e is not OutsideFileException && (e is IOException or UnauthorizedAccessException))
        {
        }
    }

    private static OutsideFileException TooLarge(string path, int maxBytes) =>
        new(path, $"'{path}' is larger than {Size(maxBytes)} and was not read");

    private static string Size(long bytes) =>
        bytes >= 1 << 20 && bytes % (1 << 20) == 0 ? $"{bytes >> 20} MiB" : bytes >= 1024 ? $"{bytes / 1024} KiB" : $"{bytes} bytes";

    // ---- Opening ------------------------------------------------------------------------------------------------

    private static bool UsesPosixOpen => OperatingSystem.IsLinux();

    private static SafeFileHandle Open(string path, bool write, out long length)
    {
        if (!UsesPosixOpen) return OpenManaged(path, write, out length);
        // O_NONBLOCK: opening a named pipe for reading returns at once instead of waiting for a writer; for a
        // regular file it changes nothing.
        var flags = O_CLOEXEC | O_NONBLOCK | (write ? O_WRONLY | O_APPEND | O_CREAT : O_RDONLY);
        var fd = Native.open(path, flags, 0x1A4 /* 0644 */);
        if (fd < 0) throw OpenError(path, Marshal.GetLastPInvokeError());
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            var kind = Native.FileKind(fd, out length);
            if (kind != S_IFREG && kind != KindUnknown) throw new OutsideFileException(path, $"'{path}' is {KindName(kind)}, not a file");
            if (kind == KindUnknown)
            {
                // No statx (an old kernel or a sandbox): a regular file is what reads as long as it says it is.
                length = RandomAccess.GetLength(handle);
            }
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static SafeFileHandle OpenManaged(string path, bool write, out long length)
    {
        if (Directory.Exists(path)) throw new OutsideFileException(path, $"'{path}' is a folder, not a file");
        var handle = File.OpenHandle(path, write ? FileMode.Append : FileMode.Open, write ? FileAccess.Write : FileAccess.Read, FileShare.ReadWrite);
        length = RandomAccess.GetLength(handle);
        return handle;
    }

    private static Exception OpenError(string path, int errno) => errno switch
    {
        ENOENT => new FileNotFoundException($"no such file '{path}'", path),
        ENOTDIR => new DirectoryNotFoundException($"'{path}' is not inside a folder"),
        EACCES or EPERM => new UnauthorizedAccessException($"'{path}' may not be opened (permission denied)"),
        ENXIO => new OutsideFileException(path, $"'{path}' is a named pipe or device with nothing behind it, not a file"),
        EISDIR => new OutsideFileException(path, $"'{path}' is a folder, not a file"),
        _ => new IOException($"'{path}' could not be opened: {Marshal.GetPInvokeErrorMessage(errno)}"),
    };

    private static string KindName(int kind) => kind switch
    {
        S_IFIFO => "a named pipe",
        S_IFCHR or S_IFBLK => "a device",
        S_IFDIR => "a folder",
        S_IFSOCK => "a socket",
        _ => "not a regular file",
    };

    private const int O_RDONLY = 0, O_WRONLY = 1, O_CREAT = 0x40, O_NONBLOCK = 0x800, O_APPEND = 0x400, O_CLOEXEC = 0x80000;
    private const int ENOENT = 2, EPERM = 1, ENXIO = 6, EACCES = 13, ENOTDIR = 20, EISDIR = 21, ENOSYS = 38;
    private const int S_IFIFO = 0x1000, S_IFCHR = 0x2000, S_IFDIR = 0x4000, S_IFBLK = 0x6000, S_IFREG = 0x8000, S_IFSOCK = 0xC000;
    private const int KindUnknown = -1;

    private static unsafe class Native
    {
        [DllImport("libc", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, int mode);

        [DllImport("libc", SetLastError = true)]
        private static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

        private const int AT_EMPTY_PATH = 0x1000;
        private const uint STATX_TYPE = 0x1, STATX_SIZE = 0x200;
        private static bool _noStatx;

        /// <summary>The S_IFMT bits of an open file and its size; <see cref="KindUnknown"/> when statx is missing.</summary>
        // statx rather than fstat: its record has one layout on every Linux architecture.
        public static int FileKind(int fd, out long size)
        {
            size = 0;
            if (_noStatx) return KindUnknown;
            var buffer = stackalloc byte[256];
            int rc;
            try
            {
                rc = statx(fd, "", AT_EMPTY_PATH, STATX_TYPE | STATX_SIZE, buffer);
            }
            catch (EntryPointNotFoundException)
            {
                _noStatx = true;
                return KindUnknown;
            }
            if (rc != 0)
            {
                if (Marshal.GetLastPInvokeError() == ENOSYS) _noStatx = true;
                return KindUnknown;
            }
            size = *(long*)(buffer + 40);
            return *(ushort*)(buffer + 28) & 0xF000;
        }
    }
}

/// <summary>A file from outside that the game will not read: not a regular file, or too large.</summary>
public sealed class OutsideFileException(string path, string message) : IOException(message)
{
    public string FilePath { get; } = path;
}
