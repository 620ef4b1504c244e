namespace Zimbrelo.Engine.Audio;

/// <summary>The window applied to the samples before <see cref="AudioSource.GetSpectrumData"/> transforms them.</summary>
public enum FFTWindow
{
    Rectangular,
    Triangle,
    Hamming,
    Hanning,
    Blackman,
    BlackmanHarris,
}
