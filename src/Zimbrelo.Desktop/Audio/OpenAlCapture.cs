/*
 * Copies the samples already waiting in an open OpenAL device into the caller's span as floats,
 * and stops and closes that device on disposal.
 */
namespace Zimbrelo.Desktop.Audio;

/// <summary>One open OpenAL capture device; read by the microphone system each frame on the main thread.</summary>
internal sealed unsafe class OpenAlCapture(nint device, int bufferSamples) : Zimbrelo.Engine.Audio.IMicrophoneCapture
{
    private readonly short[] _buffer = new short[bufferSamples];
    private nint _device = device;

    public int Read(Span<float> dst)
    {
        if (_device == 0) return 0;
        int available;
        OpenAlCaptureNative.alcGetIntegerv(_device, OpenAlCaptureNative.AlcCaptureSamples, 1, &available);
        // Asks for no more than is waiting and fits both buffers; the rest stays in the device for
        // the next call.
        var n = Math.Min(Math.Min(available, dst.Length), _buffer.Length);
        if (n <= 0) return 0;
        fixed (short* p = _buffer) OpenAlCaptureNative.alcCaptureSamples(_device, p, n);
        // Scales to -1 up to just below 1: 16384 becomes 0.5.
        for (var i = 0; i < n; i++) dst[i] = _buffer[i] / 32768f;
        return n;
    }

    public void Dispose()
    {
        if (_device == 0) return;
        OpenAlCaptureNative.alcCaptureStop(_device);
        OpenAlCaptureNative.alcCaptureCloseDevice(_device);
        // Zero marks the device closed, so a later Read returns 0 and a second Dispose does
        // nothing.
        _device = 0;
    }
}
