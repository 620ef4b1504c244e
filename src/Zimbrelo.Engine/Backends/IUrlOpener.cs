using System.Diagnostics;

namespace Zimbrelo.Engine;

/// <summary>Opens a web link for the player; called by Application.OpenURL after the link is checked.</summary>
public interface IUrlOpener
{
    void Open(Uri uri);
}

/// <summary>Records links instead of opening them (headless runs and tests).</summary>
public sealed class RecordingUrlOpener : IUrlOpener
{
    public List<Uri> Opened { get; } = new();
    public void Open(Uri uri) => Opened.Add(uri);
}

/// <summary>Hands the link to the desktop's browser with an argument list, never through a shell.</summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    public void Open(Uri uri)
    {
        var psi = OperatingSystem.IsWindows()
            ? new ProcessStartInfo("explorer.exe")
            : OperatingSystem.IsMacOS() ? new ProcessStartInfo("open") : new ProcessStartInfo("xdg-open");
        psi.UseShellExecute = false;
        psi.ArgumentList.Add(uri.AbsoluteUri);
        psi.RedirectStandardError = true;
        psi.RedirectStandardOutput = true;
        using var p = Process.Start(psi);
    }
}
