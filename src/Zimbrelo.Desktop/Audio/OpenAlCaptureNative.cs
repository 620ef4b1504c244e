using System.Runtime.InteropServices;

namespace Zimbrelo.Desktop.Audio;

/// <summary>The few OpenAL Soft capture entry points the microphone needs, from the system's libopenal.so.1.</summary>
internal static unsafe partial class OpenAlCaptureNative
{
    private const string Library = "libopenal.so.1";

    public const int AlFormatMono16 = 0x1101;
    public const int AlcCaptureDeviceSpecifier = 0x310;
    public const int AlcCaptureDefaultDeviceSpecifier = 0x311;
    public const int AlcCaptureSamples = 0x312;

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint alcCaptureOpenDevice(string? deviceName, uint frequency, int format, int bufferSize);

    [LibraryImport(Library)]
    [return: MarshalAs(UnmanagedType.U1)]
    public static partial bool alcCaptureCloseDevice(nint device);

    [LibraryImport(Library)]
    public static partial void alcCaptureStart(nint device);

    [LibraryImport(Library)]
    public static partial void alcCaptureStop(nint device);

    [LibraryImport(Library)]
    public static partial void alcCaptureSamples(nint device, void* buffer, int samples);

    [LibraryImport(Library)]
    public static partial void alcGetIntegerv(nint device, int param, int size, int* values);

    [LibraryImport(Library)]
    public static partial nint alcGetString(nint device, int param);

    [LibraryImport(Library)]
    public static partial int alcGetError(nint device);

    /// <summary>Reads an OpenAL list: strings one after another, ended by an empty one.</summary>
    public static List<string> ReadList(nint p)
    {
        var list = new List<string>();
        if (p == 0) return list;
        var b = (byte*)p;
        // A bounded walk: a broken driver must not run us off into memory.
        for (var guard = 0; guard < 64 && *b != 0; guard++)
        {
            var s = Marshal.PtrToStringUTF8((nint)b) ?? "";
            list.Add(s);
            b += System.Text.Encoding.UTF8.GetByteCount(s) + 1;
        }
        return list;
    }
}
