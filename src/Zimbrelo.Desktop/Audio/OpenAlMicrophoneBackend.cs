using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;

namespace Zimbrelo.Desktop.Audio;

/// <summary>
/// The desktop microphone: OpenAL Soft's capture API, called through a handful of imports of the system's
/// libopenal.so.1 (no managed binding of ours needs the capture extension, and the system library is what
/// the distribution keeps patched). Capture is mono 16-bit, polled on the main thread once per frame.
/// Without the library, without a device or when the device is denied, the device list is empty and
/// nothing records: the game goes on without a microphone.
/// </summary>
public sealed unsafe class OpenAlMicrophoneBackend(GameLog? log = null) : IMicrophoneBackend
{
    private IReadOnlyList<string>? _devices;
    private bool _reportedMissing;

    public IReadOnlyList<string> Devices => _devices ??= Probe();

    /// <summary>Looks again for input devices (one plugged in since start).</summary>
    public void Refresh() => _devices = null;

    private IReadOnlyList<string> Probe()
    {
        try
        {
            var names = OpenAlCaptureNative.ReadList(OpenAlCaptureNative.alcGetString(0, OpenAlCaptureNative.AlcCaptureDeviceSpecifier));
            // A listed device is only worth offering if it opens: the list can name a card that is absent or denied.
            var usable = new List<string>();
            foreach (var name in names)
                if (CanOpen(name)) usable.Add(name);
            if (usable.Count == 0 && CanOpen(null))
            {
                var def = OpenAlCaptureNative.ReadList(OpenAlCaptureNative.alcGetString(0, OpenAlCaptureNative.AlcCaptureDefaultDeviceSpecifier));
                usable.Add(def.Count > 0 ? def[0] : "Default microphone");
            }
            if (usable.Count == 0) log?.Info("microphone: no input device");
            return usable;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ReportMissing(e);
            return [];
        }
    }

    private static bool CanOpen(string? name)
    {
        var h = OpenAlCaptureNative.alcCaptureOpenDevice(name, 44100, OpenAlCaptureNative.AlFormatMono16, 4410);
        if (h == 0) return false;
        OpenAlCaptureNative.alcCaptureCloseDevice(h);
        return true;
    }

    public IMicrophoneCapture? Open(string device, int frequency)
    {
        try
        {
            // Half a second of room: the game reads every frame, so only a long stall loses input.
            var h = OpenAlCaptureNative.alcCaptureOpenDevice(device, (uint)frequency, OpenAlCaptureNative.AlFormatMono16, Math.Max(1024, frequency / 2));
            if (h == 0)
            {
                // The listed name may be a stand-in for the default device.
                h = OpenAlCaptureNative.alcCaptureOpenDevice(null, (uint)frequency, OpenAlCaptureNative.AlFormatMono16, Math.Max(1024, frequency / 2));
            }
            if (h == 0) return null;
            OpenAlCaptureNative.alcGetError(h);
            OpenAlCaptureNative.alcCaptureStart(h);
            var err = OpenAlCaptureNative.alcGetError(h);
            if (err != 0)
            {
                log?.Warning($"microphone: capture did not start (error 0x{err:X})");
                OpenAlCaptureNative.alcCaptureCloseDevice(h);
                return null;
            }
            return new OpenAlCapture(h, Math.Max(1024, frequency / 2));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            ReportMissing(e);
            return null;
        }
    }

    private void ReportMissing(Exception e)
    {
        if (_reportedMissing) return;
        _reportedMissing = true;
        log?.Info($"microphone: OpenAL is not installed ({e.GetType().Name}), no microphone");
    }

    public void Dispose() { }
}
