using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Zimbrelo.Tests.Support;

/// <summary>
/// Makes the things a tester puts where the game expects a file: named pipes, links to devices, huge sparse
/// files, and small or read-only file systems (a tmpfs mounted for the test, where the machine allows it).
/// </summary>
internal static class HostileFiles
{
    [DllImport("libc", SetLastError = true, EntryPoint = "mkfifo")]
    private static extern int MkFifo([MarshalAs(UnmanagedType.LPUTF8Str)] string path, uint mode);

    /// <summary>A named pipe at <paramref name="path"/> that nobody writes to: opening it plainly for reading blocks for ever.</summary>
    public static void NamedPipe(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        if (MkFifo(path, 0x1B6) != 0) throw new IOException($"mkfifo {path}: {Marshal.GetLastPInvokeErrorMessage()}");
    }

    /// <summary>A link named <paramref name="path"/> to a device such as /dev/zero or /dev/urandom.</summary>
    public static void DeviceLink(string path, string device)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.CreateSymbolicLink(path, device);
    }

    /// <summary>A file that claims <paramref name="bytes"/> but holds no data blocks (it costs no disk space).</summary>
    public static void Sparse(string path, long bytes)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var f = new FileStream(path, FileMode.Create, FileAccess.Write);
        f.SetLength(bytes);
    }

    /// <summary>Runs <paramref name="action"/> and fails the test when it has not returned within the time.</summary>
    public static T Within<T>(TimeSpan limit, Func<T> action, string what)
    {
        var task = Task.Factory.StartNew(action, TaskCreationOptions.LongRunning);
        Assert.True(task.Wait(limit), $"{what} still waiting after {limit.TotalSeconds} s");
        return task.Result;
    }
}

/// <summary>A tmpfs of a few kilobytes (or read-only) mounted for one test; null from <see cref="TryMount"/> where mounting is not allowed.</summary>
internal sealed class TinyFileSystem : IDisposable
{
    public string Root { get; }

    private TinyFileSystem(string root) => Root = root;

    public static TinyFileSystem? TryMount(int kilobytes, bool readOnly = false)
    {
        if (!OperatingSystem.IsLinux()) return null;
        var root = Directory.CreateTempSubdirectory("zimbrelo-tinyfs-").FullName;
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k,mode=0777{(readOnly ? ",ro" : "")}", "tmpfs", root)) return new TinyFileSystem(root);
        Directory.Delete(root);
        return null;
    }

    /// <summary>Makes the mounted file system read-only from now on (what was written stays readable).</summary>
    public void MakeReadOnly() => Assert.True(Run("mount", "-o", "remount,ro", Root), "remount read-only");

    /// <summary>Fills the free space with a file, so the next write fails with "no space left".</summary>
    public void Fill()
    {
        using var f = new FileStream(Path.Combine(Root, "filler"), FileMode.Create, FileAccess.Write);
        var block = new byte[4096];
        try
        {
            while (true) f.Write(block);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>Frees what <see cref="Fill"/> took.</summary>
    public void Free() => File.Delete(Path.Combine(Root, "filler"));

    private static bool Run(string file, params string[] args)
    {
        try
        {
            var psi = new ProcessStartInfo(file) { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in args) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            p.WaitForExit(10_000);
            return p.HasExited && p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    public void Dispose()
    {
        Run("umount", "-l", Root);
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
