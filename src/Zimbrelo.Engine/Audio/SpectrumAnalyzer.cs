/*
 * Computes magnitude spectra with an in-place radix-2 FFT. A caller fills the span from Input and
 * then calls Transform with the same size, which windows the samples, transforms them and writes
 * the magnitudes. The work arrays are shared by all sizes, so one instance can serve only one
 * transform at a time. The size must be a power of two no larger than MaxSize.
 */
namespace Zimbrelo.Engine.Audio;

/// <summary>
/// The FFT behind <see cref="AudioSource.GetSpectrumData"/>. Buffers, windows and twiddles are made once per size,
/// so reading the spectrum every frame allocates nothing.
/// </summary>
internal sealed class SpectrumAnalyzer
{
    private const int MaxSize = 16384;

    private readonly float[] _input = new float[MaxSize];
    private readonly double[] _re = new double[MaxSize];
    private readonly double[] _im = new double[MaxSize];
    private readonly Dictionary<(int, FFTWindow), float[]> _windows = new();
    private readonly Dictionary<int, Tables> _tables = new();

    private sealed class Tables(int size)
    {
        public readonly int[] Reverse = BitReverse(size);
        public readonly double[] Cos = Make(size, Math.Cos);
        public readonly double[] Sin = Make(size, Math.Sin);
        // e^(-i pi n / N): moves bin centres half a bin up, so bin k spans k..k+1 bin widths.
        public readonly double[] ShiftCos = MakeShift(size, Math.Cos);
        public readonly double[] ShiftSin = MakeShift(size, Math.Sin);

        private static double[] Make(int n, Func<double, double> f)
        {
            // Half a turn of factors is enough, because each butterfly gets the other half by
            // subtracting instead of adding.
            var t = new double[n / 2];
            for (var i = 0; i < t.Length; i++) t[i] = f(-2 * Math.PI * i / n);
            return t;
        }

        private static double[] MakeShift(int n, Func<double, double> f)
        {
            var t = new double[n];
            for (var i = 0; i < n; i++) t[i] = f(-Math.PI * i / n);
            return t;
        }

        /// <summary>
        /// Maps each index to the one with its bits reversed: for size 8, 1 (001) goes to 4 (100)
        /// and 3 (011) to 6 (110).
        /// </summary>
        private static int[] BitReverse(int n)
        {
            var bits = 0;
            while ((1 << bits) < n) bits++;
            var r = new int[n];
            for (var i = 0; i < n; i++)
            {
                var x = 0;
                for (var b = 0; b < bits; b++) if ((i & (1 << b)) != 0) x |= 1 << (bits - 1 - b);
                r[i] = x;
            }
            return r;
        }
    }

    /// <summary>The time-domain buffer of <paramref name="size"/> samples to fill before <see cref="Transform"/>.</summary>
    public Span<float> Input(int size) => _input.AsSpan(0, size);

    /// <summary>Windows and transforms the input; writes |X(k)| / size for the lower half of the bins.</summary>
    public void Transform(int size, FFTWindow window, float[] output)
    {
        var w = Window(size, window);
        if (!_tables.TryGetValue(size, out var t)) _tables[size] = t = new Tables(size);
        var rev = t.Reverse;
        for (var i = 0; i < size; i++)
        {
            var x = _input[i] * (double)w[i];
            // Storing in bit-reversed order lets the passes below work in place and leave the bins
            // in natural order.
            var j = rev[i];
            _re[j] = x * t.ShiftCos[i];
            _im[j] = x * t.ShiftSin[i];
        }
        // Each pass joins pairs of transforms of half the length into one of length len. The
        // stride lets all passes share the full-size table: for size 8 and len 4 it is 2, so
        // entries 0 and 2 give angles 0 and -pi/2.
        for (var len = 2; len <= size; len <<= 1)
        {
            var half = len >> 1;
            var stride = size / len;
            for (var start = 0; start < size; start += len)
            {
                for (var k = 0; k < half; k++)
                {
                    var c = t.Cos[k * stride];
                    var s = t.Sin[k * stride];
                    var a = start + k;
                    var b = a + half;
                    var br = _re[b] * c - _im[b] * s;
                    var bi = _re[b] * s + _im[b] * c;
                    // The b values are written first because they need the a values from before
                    // the update.
                    _re[b] = _re[a] - br;
                    _im[b] = _im[a] - bi;
                    _re[a] += br;
                    _im[a] += bi;
                }
            }
        }
        // The input is real, so with the half-bin shift bin size-1-k only mirrors bin k and the
        // upper half adds nothing. A longer output array keeps its old values past the last bin.
        var bins = Math.Min(output.Length, size / 2);
        // With a rectangular window, a sine of amplitude 1 at a bin's centre reads 0.5, as the
        // mirrored bin holds the other half.
        var scale = 1.0 / size;
        for (var k = 0; k < bins; k++)
            output[k] = (float)(Math.Sqrt(_re[k] * _re[k] + _im[k] * _im[k]) * scale);
    }

    /// <summary>
    /// Builds the window once per size and kind. Dividing by size - 1 makes it symmetric, with the
    /// first and last samples at its two ends; a kind not listed leaves the samples unweighted.
    /// </summary>
    private float[] Window(int size, FFTWindow kind)
    {
        if (_windows.TryGetValue((size, kind), out var w)) return w;
        w = new float[size];
        var m = size - 1.0;
        for (var n = 0; n < size; n++)
        {
            var x = 2 * Math.PI * n / m;
            w[n] = (float)(kind switch
            {
                FFTWindow.Triangle => 1 - Math.Abs(2 * n / m - 1),
                FFTWindow.Hamming => 0.54 - 0.46 * Math.Cos(x),
                FFTWindow.Hanning => 0.5 - 0.5 * Math.Cos(x),
                FFTWindow.Blackman => 0.42 - 0.5 * Math.Cos(x) + 0.08 * Math.Cos(2 * x),
                FFTWindow.BlackmanHarris => 0.35875 - 0.48829 * Math.Cos(x) + 0.14128 * Math.Cos(2 * x) - 0.01168 * Math.Cos(3 * x),
                _ => 1.0,
            });
        }
        _windows[(size, kind)] = w;
        return w;
    }
}
