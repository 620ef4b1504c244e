using System.ComponentModel;
using System.Diagnostics;
using Raylib_cs;
using Zimbrelo.Engine;
using Zimbrelo.Engine.Capture;

namespace Zimbrelo.Desktop.Capture;

/// <summary>
/// Sharing on the desktop: the file's path goes to the clipboard and its folder opens in the file manager, so the
/// player can drop the photo wherever they like. Only a file inside the game's own capture folders is shown, and
/// the opener gets the folder as one argument, never through a shell.
/// </summary>
/// <param name="openFolder">Shows a folder (default: the system's file manager); tests pass their own.</param>
/// <param name="copy">Puts text on the clipboard (default: the window's clipboard).</param>
internal sealed class DesktopShareSheet(CaptureFolders folders, GameLog log, Func<string, bool>? openFolder = null, Action<string>? copy = null) : IShareSheet
{
    public void Share(string filePath, string mimeType, string subject, string text, Action<string, string>? result)
    {
        var full = Path.GetFullPath(filePath);
        var folder = Path.GetDirectoryName(full);
        if (folder is null || !File.Exists(full) || !Inside(full))
        {
            log.Warning($"share: '{filePath}' is not one of the game's photos or videos");
            result?.Invoke("Refused", "none");
            return;
        }
        (copy ?? Raylib.SetClipboardText)(full);
        var opened = (openFolder ?? Open)(folder);
        result?.Invoke(opened ? "Shown" : "Copied", opened ? "file manager" : "clipboard");
    }

    private bool Inside(string full)
    {
        foreach (var root in new[] { folders.pictures, folders.videos })
        {
            if (root is null) continue;
            var r = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            if (full.StartsWith(r, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    private bool Open(string folder)
    {
        var opener = OperatingSystem.IsWindows() ? "explorer.exe" : OperatingSystem.IsMacOS() ? "open" : "xdg-open";
        try
        {
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            psi.ArgumentList.Add(folder);
            using var p = Process.Start(psi);
            return p is not null;
        }
        catch (Win32Exception e)
        {
            log.Warning($"share: the folder could not be opened ({opener}: {e.Message}); its path is on the clipboard");
            return false;
        }
    }
}
