using System.Runtime.InteropServices;

namespace Zimbrelo.Desktop.Tests.Audio;

/// <summary>
/// Sets a variable in the process's native environment, where ALSA reads its configuration path
/// (.NET's own environment block is not seen by native libraries). Restores the old value when disposed.
/// </summary>
internal sealed class NativeEnvironment : IDisposable
{
    private readonly string _name;
    private readonly string? _old;

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern int unsetenv(string name);

    [DllImport("libc", CharSet = CharSet.Ansi)]
    private static extern nint getenv(string name);

    public NativeEnvironment(string name, string value)
    {
        _name = name;
        var p = getenv(name);
        _old = p == 0 ? null : Marshal.PtrToStringUTF8(p);
        setenv(name, value, 1);
    }

    public void Dispose()
    {
        if (_old is null) unsetenv(_name);
        else setenv(_name, _old, 1);
    }
}
