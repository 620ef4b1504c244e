namespace Zimbrelo.Game.Content.Sounds;

// The character's voice: babbled speech, grunts, the sneeze, the moo and the pew.
public static partial class SoundSynth
{
    /// <summary>A pained "ugh!": a voiced grunt whose pitch jumps then sags, through the formants of an "uh" closing up, with breath.</summary>
    public static float[] Hurt()
    {
        var s = Buffer(0.5f);
        var n = new Noise(41);
        Svf f1 = new(), f2 = new(), f3 = new();
        float phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var pitch = t < 0.06f ? 205f + 300f * t : 223f - 170f * (t - 0.06f);
            pitch *= 1f + 0.012f * MathF.Sin(MathF.Tau * 23f * t) + 0.01f * n.Next();
            phase += pitch / Rate;
            var pulse = Saw(phase) + 0.3f * n.Next();
            var close = MathF.Min(1f, t / 0.4f);
            var voice = f1.Process(pulse, 680f - 200f * close, 0.25f)
                        + 0.7f * f2.Process(pulse, 1150f - 250f * close, 0.2f)
                        + 0.3f * f3.Process(pulse, 2450f, 0.18f);
            var env = MathF.Min(1f, t / 0.018f) * (t < 0.16f ? 1f : MathF.Exp(-(t - 0.16f) / 0.09f));
            s[i] = voice * env;
        }
        return Finish(s, 0.85f);
    }


    // Formants (F1, F2, F3 in Hz) of a man's a, e, i, o, u.
    private static readonly float[][] Vowels =
    [
        [730f, 1090f, 2440f], [530f, 1840f, 2480f], [290f, 2250f, 3000f], [570f, 860f, 2410f], [320f, 880f, 2240f],
    ];

    private const float FormantGlide = 1f / (0.015f * Rate);

    /// <summary>A stable seed from a name (string hashes change from run to run).</summary>
    private static uint Seed(string name)
    {
        var h = 2166136261u;
        foreach (var c in name) h = (h ^ c) * 16777619u;
        return h == 0 ? 1u : h;
    }

    /// <summary>
    /// The caricature talking: a man's voiced babble, syllable by syllable (a consonant of noise, a plosive or a hum,
    /// then a vowel through three formants), in phrases whose pitch sinks towards their end. Shouted lines are
    /// higher, faster, louder and rougher. Each line has its own seed, so each sounds its own and always the same.
    /// </summary>
    public static float[] Speech(string line, bool yelling)
    {
        var rnd = new Noise(Seed(line));
        var phrases = yelling ? 1 + (int)rnd.Range(1f, 2.99f) : 2 + (int)rnd.Range(0f, 1.99f);
        // Plan the syllables first: onset kind, vowel, lengths, stress.
        var plan = new List<(int onset, int vowel, float onsetLen, float vowelLen, float stress, bool phraseEnd)>();
        for (var p = 0; p < phrases; p++)
        {
            var count = yelling ? (int)rnd.Range(3f, 6.99f) : (int)rnd.Range(4f, 8.99f);
            for (var k = 0; k < count; k++)
            {
                var onset = (int)rnd.Range(0f, 3.99f); // 0 none, 1 fricative, 2 plosive, 3 nasal
                var vowel = (int)rnd.Range(0f, 4.99f);
                var last = k == count - 1;
                var stress = last ? (yelling ? 1.5f : 1.25f) : rnd.Next() > 0.55f ? 1.2f : 1f;
                var vowelLen = (yelling ? rnd.Range(0.09f, 0.15f) : rnd.Range(0.08f, 0.14f)) * (last ? 1.8f : stress);
                var onsetLen = onset switch { 1 => rnd.Range(0.04f, 0.07f), 2 => rnd.Range(0.015f, 0.025f), 3 => rnd.Range(0.03f, 0.05f), _ => 0.005f };
                plan.Add((onset, vowel, onsetLen, vowelLen, stress, last));
            }
        }
        var total = 0.08f;
        foreach (var syl in plan) total += syl.onsetLen + syl.vowelLen + (syl.phraseEnd ? 0.22f : 0.015f);
        var s = Buffer(total + 0.1f);

        Svf f1 = new(), f2 = new(), f3 = new(), fric = new();
        var breath = new Noise(Seed(line) ^ 0x5bd1e995u);
        var basePitch = yelling ? rnd.Range(175f, 205f) : rnd.Range(108f, 128f);
        float phase = 0, g1 = 700, g2 = 1200, g3 = 2400;
        var i = (int)(0.05f * Rate);
        var syllableInPhrase = 0;
        var phraseLength = plan.FindIndex(x => x.phraseEnd) + 1;
        for (var n = 0; n < plan.Count; n++)
        {
            var (onset, vowel, onsetLen, vowelLen, stress, phraseEnd) = plan[n];
            var target = Vowels[vowel];
            var onsetStart = i;
            var onsetEnd = i + (int)(onsetLen * Rate);
            var vowelEnd = onsetEnd + (int)(vowelLen * Rate);
            // Phrase declination: the pitch sinks a fifth of the way over the phrase, stressed syllables lift it.
            var decline = 1f - 0.2f * syllableInPhrase / Math.Max(1, phraseLength);
            for (; i < vowelEnd && i < s.Length; i++)
            {
                var inOnset = i < onsetEnd;
                var t = (i - onsetEnd) / (float)Rate;
                // Formants glide to the vowel (a time constant of about 15 ms).
                g1 += (target[0] - g1) * FormantGlide;
                g2 += (target[1] - g2) * FormantGlide;
                g3 += (target[2] - g3) * FormantGlide;
                var glide = phraseEnd ? 1f - 0.25f * Math.Clamp(t / vowelLen, 0f, 1f) : 1f;
                var pitch = basePitch * decline * stress * glide * (1f + 0.015f * MathF.Sin(MathF.Tau * 5.5f * i / Rate) + 0.008f * breath.Next());
                phase += pitch / Rate;
                var pulse = Saw(phase) * 0.7f + MathF.Sin(MathF.Tau * phase) * 0.3f;
                float sample;
                if (inOnset)
                {
                    var u = (i - onsetStart) / (float)Rate;
                    sample = onset switch
                    {
                        1 => fric.Band(breath.Next(), 5200f, 1.2f) * 0.25f * MathF.Sin(MathF.PI * u / onsetLen),
                        2 => breath.Next() * 0.5f * MathF.Exp(-u / 0.006f),
                        3 => f1.Process(pulse, 260f, 0.2f) * 0.6f,
                        _ => 0f,
                    };
                }
                else
                {
                    var voice = f1.Process(pulse + 0.05f * breath.Next(), g1 * (yelling ? 1.12f : 1f), 0.22f)
                                + 0.95f * f2.Process(pulse, g2, 0.16f) + 0.45f * f3.Process(pulse, g3, 0.12f);
                    var env = MathF.Min(1f, t / 0.012f) * MathF.Min(1f, (vowelLen - t) / 0.025f);
                    sample = voice * env * stress;
                    if (yelling) sample = MathF.Tanh(sample * 2.2f) * 0.6f;
                }
                s[i] += sample;
            }
            syllableInPhrase++;
            i += (int)((phraseEnd ? rnd.Range(0.18f, 0.26f) : 0.012f) * Rate);
            if (phraseEnd)
            {
                syllableInPhrase = 0;
                var next = plan.FindIndex(n + 1, x => x.phraseEnd);
                phraseLength = next < 0 ? 1 : next - n;
            }
        }
        return Finish(TrimSilence(s, i), yelling ? 0.9f : 0.8f);
    }

    /// <summary>The sound up to <paramref name="end"/> plus a breath of room, so a line ends when its voice does.</summary>
    private static float[] TrimSilence(float[] s, int end)
    {
        var keep = Math.Min(s.Length, end + Rate / 20);
        // The last phrase's pause was added after its voice: step back over it.
        while (keep > Rate / 10 && MathF.Abs(s[keep - 1]) < 1e-4f) keep--;
        keep = Math.Min(s.Length, keep + Rate / 25);
        return s.AsSpan(0, keep).ToArray();
    }

    /// <summary>A big sneeze: a breath in, the "a-" rising, then the "-tchim!" burst.</summary>
    public static float[] Sneeze()
    {
        var s = Buffer(1.1f);
        var n = new Noise(113);
        Svf f1 = new(), f2 = new(), air = new(), burst = new();
        float phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var white = n.Next();
            // The gasp in: airy noise swelling over half a second.
            var gasp = t < 0.55f ? air.Band(white, 1500f + 1500f * t, 1.3f) * 0.2f * MathF.Sin(MathF.PI * t / 0.55f) : 0f;
            var a = 0f;
            if (t > 0.2f && t < 0.62f)
            {
                var u = t - 0.2f;
                phase += (150f + 160f * u) / Rate;
                var pulse = Saw(phase);
                a = (f1.Process(pulse, 750f, 0.25f) + 0.6f * f2.Process(pulse, 1200f, 0.18f)) * MathF.Min(1f, u / 0.05f) * MathF.Min(1f, (0.42f - u) / 0.03f) * 0.6f;
            }
            var b = t > 0.66f ? burst.Band(white, 4200f, 1.1f) * Env(t - 0.66f, 0.004f, 0.09f) * 1.2f + Partial(t - 0.66f, 210f, 0.05f) * 0.5f : 0f;
            s[i] = gasp + a + b;
        }
        return Finish(s, 0.85f);
    }

    /// <summary>A cow summoned: a long, low "moo" that opens up and falls away.</summary>
    public static float[] Moo()
    {
        var s = Buffer(1.5f);
        var n = new Noise(127);
        Svf f1 = new(), f2 = new(), f3 = new();
        float phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var pitch = 105f + 25f * MathF.Sin(MathF.PI * MathF.Min(1f, t / 1.2f)) - 20f * MathF.Max(0f, t - 1f);
            phase += pitch * (1f + 0.01f * n.Next()) / Rate;
            var pulse = Saw(phase);
            var open = MathF.Min(1f, t / 0.5f);
            var voice = f1.Process(pulse, 300f + 400f * open, 0.25f) + 0.5f * f2.Process(pulse, 700f + 300f * open, 0.2f) + 0.2f * f3.Process(pulse, 2300f, 0.15f);
            var env = MathF.Min(1f, t / 0.08f) * MathF.Min(1f, (1.45f - t) / 0.35f);
            s[i] = voice * MathF.Max(0f, env);
        }
        return Finish(s, 0.8f);
    }

    /// <summary>The finger gun: a playful "pew" falling fast.</summary>
    public static float[] Pew()
    {
        var s = Buffer(0.3f);
        float phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            phase += (1800f * MathF.Exp(-t * 9f) + 300f) / Rate;
            s[i] = (Square(phase) * 0.4f + MathF.Sin(MathF.Tau * phase) * 0.6f) * Env(t, 0.003f, 0.09f);
        }
        return Finish(s, 0.6f);
    }
}
