using static Zimbrelo.Game.Content.Sounds.SoundSynth;

namespace Zimbrelo.Game.Content.Sounds;

/// <summary>
/// The game's music, synthesized at 44100 Hz mono like its effects: a street-party band of surdo, tamborim,
/// agogô, ganzá, caixa, cuíca and whistle, cavaquinho and seven-string bass (plucked strings), brass, flute and
/// accordion. A song is written on a grid of sixteenth notes; every note is rendered into a circular buffer, so
/// a note that rings past the end goes on at the start, and the room's reverb runs round the loop twice so its
/// tail at the end is the tail heard at the start: the loop repeats without a seam. The themes are in the other
/// part of this class.
/// </summary>
public static partial class MusicSynth
{
    private const float Tau = MathF.Tau;

    /// <summary>A song being rendered: its grid, the dry mix and the send to the reverb.</summary>
    private sealed class Song
    {
        public readonly int Step;
        public readonly int Length;
        public readonly float[] Dry;
        public readonly float[] Wet;
        public readonly Noise Rnd;

        // The loop starts half a sixteenth before the first downbeat, so its seam falls between two notes.
        private readonly int _offset;

        public Song(float bpm, int bars, uint seed)
        {
            Step = StepOf(bpm);
            Length = bars * 16 * Step;
            _offset = Step / 2;
            Dry = new float[Length];
            Wet = new float[Length];
            Rnd = new Noise(seed);
        }

        /// <summary>The sample where sixteenth <paramref name="step"/> of <paramref name="bar"/> starts (before wrapping).</summary>
        public int At(int bar, float step) => _offset + (int)MathF.Round((bar * 16 + step) * Step);

        /// <summary>Adds a sample at <paramref name="at"/>, wrapping round the loop, with part of it sent to the room.</summary>
        public void Put(int at, float v, float send)
        {
            var i = at % Length;
            Dry[i] += v;
            Wet[i] += v * send;
        }

        /// <summary>A small random nudge (±<paramref name="amount"/>), the way players are never exactly alike.</summary>
        public float Human(float amount) => 1f + Rnd.Next() * amount;
    }

    private static int StepOf(float bpm) => (int)MathF.Round(Rate * 60f / bpm / 4f);

    private static float Hz(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    // ---- notation ----

    private static readonly Dictionary<char, int> Letters = new() { ['C'] = 0, ['D'] = 2, ['E'] = 4, ['F'] = 5, ['G'] = 7, ['A'] = 9, ['B'] = 11 };

    /// <summary>A note name such as "C#5" or "Bb4" as a MIDI number.</summary>
    private static int Note(string name)
    {
        var pc = Letters[name[0]];
        var i = 1;
        if (name[i] == '#') { pc++; i++; }
        else if (name[i] == 'b') { pc--; i++; }
        return 12 * (int.Parse(name[i..], System.Globalization.CultureInfo.InvariantCulture) + 1) + pc;
    }

    /// <summary>A line of "NOTE:STEPS" (or "-:STEPS" for a rest) as notes on the grid; -1 is a rest.</summary>
    private static List<(int midi, int steps)> Line(string text)
    {
        var notes = new List<(int, int)>();
        foreach (var token in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var colon = token.IndexOf(':');
            var steps = int.Parse(token[(colon + 1)..], System.Globalization.CultureInfo.InvariantCulture);
            notes.Add((token[0] == '-' ? -1 : Note(token[..colon]), steps));
        }
        return notes;
    }

    /// <summary>A chord symbol ("G", "Em", "E7", "Bb", "Gm", "A7", "B7") as its root's pitch class and its intervals.</summary>
    private static (int root, int[] intervals) Chord(string symbol)
    {
        var root = Letters[symbol[0]];
        var i = 1;
        if (i < symbol.Length && symbol[i] == '#') { root++; i++; }
        else if (i < symbol.Length && symbol[i] == 'b') { root--; i++; }
        int[] intervals = symbol[i..] switch
        {
            "" => [0, 4, 7],
            "m" => [0, 3, 7],
            "7" => [0, 4, 7, 10],
            "m7" => [0, 3, 7, 10],
            "6" => [0, 4, 7, 9],
            var q => throw new ArgumentException($"chord quality '{q}'"),
        };
        return ((root + 12) % 12, intervals);
    }

    /// <summary>The chord's notes nearest above <paramref name="low"/> (a close voicing), as MIDI numbers.</summary>
    private static int[] Voicing(string symbol, int low, int count)
    {
        var (root, intervals) = Chord(symbol);
        var notes = new List<int>();
        for (var m = low; notes.Count < count; m++)
        {
            var pc = ((m - root) % 12 + 12) % 12;
            if (Array.IndexOf(intervals, pc) >= 0) notes.Add(m);
        }
        return notes.ToArray();
    }

    /// <summary>The chord's root at or above <paramref name="low"/>, plus <paramref name="interval"/> semitones.</summary>
    private static int Root(string symbol, int low, int interval = 0)
    {
        var (root, _) = Chord(symbol);
        var m = low + ((root - low) % 12 + 12) % 12;
        return m + interval;
    }

    /// <summary>Bars of chords written "G | E7 | Am D7 | G" (two in a bar split it in halves): the chord of each half bar.</summary>
    private static string[] Halves(string chart)
    {
        var halves = new List<string>();
        foreach (var bar in chart.Split('|'))
        {
            var chords = bar.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            halves.Add(chords[0]);
            halves.Add(chords.Length > 1 ? chords[1] : chords[0]);
        }
        return halves.ToArray();
    }

    // ---- percussion ----

    /// <summary>The surdo: a big low drum whose pitch drops as the skin settles; a hand on the skin mutes it short.</summary>
    private static void Surdo(Song s, int at, float hz, float loud, bool open)
    {
        var count = (int)((open ? 0.9f : 0.3f) * Rate);
        var decay = open ? 0.3f : 0.07f;
        var lp = 0f;
        float phase = 0;
        for (var j = 0; j < count; j++)
        {
            var t = j / (float)Rate;
            phase += hz * (1f + 0.45f * MathF.Exp(-t * 28f)) / Rate;
            lp += (s.Rnd.Next() - lp) * 0.08f;
            var body = MathF.Sin(Tau * phase) * Env(t, 0.002f, decay);
            var beater = lp * MathF.Exp(-t / 0.008f) * 0.8f;
            s.Put(at + j, (body + beater) * loud, 0.04f);
        }
    }

    /// <summary>The tamborim: a small, tight frame drum hit with a stick, a high knock with a crack.</summary>
    private static void Tamborim(Song s, int at, float loud)
    {
        var count = Rate / 9;
        var crack = new Svf();
        for (var j = 0; j < count; j++)
        {
            var t = j / (float)Rate;
            var v = Partial(t, 760f, 0.03f) + 0.55f * Partial(t, 1610f, 0.016f, 1f)
                    + crack.Band(s.Rnd.Next(), 3800f, 1.1f) * MathF.Exp(-t / 0.006f) * 0.7f;
            s.Put(at + j, v * loud, 0.1f);
        }
    }

    /// <summary>The agogô: two welded cowbells, the high one and the low one, bright and ringing.</summary>
    private static void Agogo(Song s, int at, bool high, float loud)
    {
        var f = high ? 1046.5f : 784f;
        var count = Rate / 2;
        for (var j = 0; j < count; j++)
        {
            var t = j / (float)Rate;
            var v = Partial(t, f, 0.22f) + 0.35f * Partial(t, f * 2.32f, 0.1f, 1f) + 0.16f * Partial(t, f * 3.91f, 0.05f, 2f)
                    + 0.3f * Partial(t, f * 5.6f, 0.008f, 3f);
            s.Put(at + j, v * loud, 0.15f);
        }
    }

    /// <summary>The ganzá: a shaker, a hiss of seeds with a quick attack.</summary>
    private static void Ganza(Song s, int at, float loud)
    {
        var count = Rate / 14;
        var band = new Svf();
        for (var j = 0; j < count; j++)
        {
            var t = j / (float)Rate;
            var v = band.Band(s.Rnd.Next(), 7200f, 1.3f) * Env(t, 0.004f, 0.018f);
            s.Put(at + j, v * loud, 0.05f);
        }
    }

    /// <summary>The caixa: a snare drum, a rattle of wires over a short tone.</summary>
    private static void Caixa(Song s, int at, float loud)
    {
        var count = Rate / 5;
        var wires = new Svf();
        for (var j = 0; j < count; j++)
        {
            var t = j / (float)Rate;
            var v = wires.Band(s.Rnd.Next(), 3000f, 1.4f) * Env(t, 0.001f, 0.055f) * 0.8f + Partial(t, 205f, 0.035f) * 0.6f;
            s.Put(at + j, v * loud, 0.08f);
        }
    }

    /// <summary>A cymbal: open it rings for a second (the marching band's crash), closed it is a short "tss".</summary>
    private static void Prato(Song s, int at, float loud, bool open)
    {
        var count = (int)((open ? 1.4f : 0.12f) * Rate);
        var hp = new Svf();
        var shimmer = new Svf();
        for (var j = 0; j < count; j++)
        {
            var t = j / (float)Rate;
            var white = s.Rnd.Next();
            hp.Band(white, 6500f, 1f);
            var v = (hp.High * 0.7f + shimmer.Band(white, 9000f, 0.9f) * 0.3f) * Env(t, 0.001f, open ? 0.45f : 0.03f);
            s.Put(at + j, v * loud, 0.2f);
        }
    }

    /// <summary>The triangle of forró: open it rings, closed (a finger on it) it ticks.</summary>
    private static void Triangulo(Song s, int at, float loud, bool open)
    {
        var count = (int)((open ? 0.7f : 0.08f) * Rate);
        var d = open ? 0.35f : 0.02f;
        for (var j = 0; j < count; j++)
        {
            var t = j / (float)Rate;
            var v = Partial(t, 2637f, d) + 0.6f * Partial(t, 5422f, d * 0.7f, 1f) + 0.4f * Partial(t, 7349f, d * 0.5f, 2f);
            s.Put(at + j, v * loud, 0.2f);
        }
    }

    /// <summary>The zabumba: its low skin hit with the mallet, or its bottom skin slapped with a stick (the "bacalhau").</summary>
    private static void Zabumba(Song s, int at, float loud, bool low)
    {
        if (low)
        {
            Surdo(s, at, 78f, loud, open: true);
            return;
        }
        var count = Rate / 12;
        var click = new Svf();
        for (var j = 0; j < count; j++)
        {
            var t = j / (float)Rate;
            var v = click.Band(s.Rnd.Next(), 2200f, 1f) * MathF.Exp(-t / 0.007f) + Partial(t, 410f, 0.025f) * 0.7f;
            s.Put(at + j, v * loud, 0.06f);
        }
    }

    /// <summary>The cuíca: the friction drum's laughing "oo-ee", its pitch sliding up (or down).</summary>
    private static void Cuica(Song s, int at, float seconds, float loud, bool up)
    {
        var count = (int)(seconds * Rate);
        float phase = 0;
        var body = new Svf();
        for (var j = 0; j < count; j++)
        {
            var x = j / (float)count;
            var f = up ? 430f + 420f * MathF.Sin(MathF.PI * 0.5f * x) : 820f - 380f * x * x;
            phase += f / Rate;
            var tone = MathF.Sin(Tau * phase) + 0.45f * MathF.Sin(2f * Tau * phase) + 0.2f * Saw(phase);
            var v = body.Process(tone, f * 1.4f, 0.5f) * MathF.Pow(MathF.Sin(MathF.PI * x), 0.6f);
            s.Put(at + j, v * loud, 0.2f);
        }
    }

    /// <summary>The samba whistle (apito): a shrill tone trilled by the pea inside.</summary>
    private static void Apito(Song s, int at, float seconds, float loud)
    {
        var count = (int)(seconds * Rate);
        float phase = 0;
        var breath = new Svf();
        for (var j = 0; j < count; j++)
        {
            var t = j / (float)Rate;
            var trill = MathF.Sin(Tau * 38f * t);
            phase += 2750f * (1f + 0.035f * trill) / Rate;
            var env = MathF.Min(1f, t / 0.01f) * MathF.Min(1f, (seconds - t) / 0.015f);
            var v = (MathF.Sin(Tau * phase) * (0.8f + 0.2f * trill) + breath.Band(s.Rnd.Next(), 2750f, 0.6f) * 0.15f) * env;
            s.Put(at + j, v * loud, 0.25f);
        }
    }

    private static float Saw(float cycles) => 2f * (cycles - MathF.Floor(cycles)) - 1f;

    // ---- strings ----

    /// <summary>
    /// A plucked string (Karplus–Strong): a burst of noise circulating in a delay line one period long, softened
    /// each time round. <paramref name="bright"/> (0..1) is how hard the pick is; the note rings for about
    /// <paramref name="ring"/> seconds and is damped after <paramref name="seconds"/>.
    /// </summary>
    private static void Pluck(Song s, int at, float hz, float seconds, float loud, float bright, float ring, float send)
    {
        // Averaging a sample with the one after it takes half a sample off the period; the all-pass adds back
        // the fraction the line cannot hold.
        var period = Rate / hz + 0.5f;
        var n = Math.Max(2, (int)period);
        var frac = period - n;
        var c = (1f - frac) / (1f + frac);
        var line = new float[n];
        var lp = 0f;
        for (var i = 0; i < n; i++)
        {
            lp += (s.Rnd.Next() - lp) * (0.15f + 0.85f * bright);
            line[i] = lp;
        }
        var mean = line.Average();
        for (var i = 0; i < n; i++) line[i] -= mean;
        var gain = MathF.Exp(-1f / (ring * hz));
        var release = (int)(0.03f * Rate);
        var held = (int)(seconds * Rate);
        var count = held + release;
        float apX = 0, apY = 0;
        var idx = 0;
        for (var j = 0; j < count; j++)
        {
            var y = line[idx];
            var next = line[idx + 1 < n ? idx + 1 : 0];
            var avg = 0.5f * (y + next) * gain;
            var ap = c * avg + apX - c * apY;
            apX = avg;
            apY = ap;
            line[idx] = ap;
            idx = idx + 1 < n ? idx + 1 : 0;
            var env = j < held ? 1f : 0.5f + 0.5f * MathF.Cos(MathF.PI * (j - held) / release);
            env *= MathF.Min(1f, j / 40f);
            s.Put(at + j, y * env * loud, send);
        }
    }

    /// <summary>A strummed chord: its strings picked one after another, down (low to high) or up.</summary>
    private static void Strum(Song s, int at, int[] notes, float seconds, float loud, bool down, float bright = 0.75f)
    {
        for (var k = 0; k < notes.Length; k++)
        {
            var order = down ? k : notes.Length - 1 - k;
            var delay = (int)(order * 0.009f * Rate);
            Pluck(s, at + delay, Hz(notes[k]), seconds, loud * s.Human(0.1f) * (down ? 1f : 0.8f), bright, 1.1f, 0.12f);
        }
    }

    /// <summary>A bass note on the nylon seven-string: a plucked low string with its fundamental thickened.</summary>
    private static void Bass(Song s, int at, int midi, float seconds, float loud)
    {
        var hz = Hz(midi);
        Pluck(s, at, hz, seconds, loud, 0.3f, 1.4f, 0.05f);
        var count = (int)((seconds + 0.03f) * Rate);
        for (var j = 0; j < count; j++)
        {
            var t = j / (float)Rate;
            var env = Env(t, 0.004f, 0.5f) * (t < seconds ? 1f : MathF.Max(0f, 1f - (t - seconds) / 0.03f));
            s.Put(at + j, MathF.Sin(Tau * hz * t) * env * loud * 0.35f, 0.02f);
        }
    }

    // ---- winds ----

    /// <summary>
    /// Sums harmonics 1..<paramref name="amps"/>.Length of a phase with the recurrence sin((k+1)x) = 2 cos x sin kx − sin((k−1)x),
    /// so a rich tone costs one sine and one cosine per sample. <paramref name="tilt"/> (0..1) dims the upper ones.
    /// </summary>
    private static float Harmonics(float phase, float[] amps, float tilt, float hz)
    {
        var x = Tau * phase;
        var s1 = MathF.Sin(x);
        var c2 = 2f * MathF.Cos(x);
        float prev = 0, cur = s1, sum = 0, weight = 1;
        for (var k = 0; k < amps.Length; k++)
        {
            if (hz * (k + 1) > 10000f) break;
            sum += amps[k] * weight * cur;
            weight *= tilt;
            var next = c2 * cur - prev;
            prev = cur;
            cur = next;
        }
        return sum;
    }

    private static readonly float[] BrassAmps = [1f, 0.9f, 0.75f, 0.6f, 0.48f, 0.36f, 0.26f, 0.18f, 0.12f, 0.08f];
    private static readonly float[] FluteAmps = [1f, 0.35f, 0.12f, 0.05f];
    private static readonly float[] ReedAmps = [1f, 0.72f, 0.6f, 0.45f, 0.36f, 0.28f, 0.2f, 0.14f, 0.1f];

    /// <summary>
    /// A brass note: it scoops up to pitch, brightens as it swells, takes a singer's vibrato when held and ends
    /// with a short release. A stab (<paramref name="stab"/>) is a short accent that dies away.
    /// </summary>
    private static void Brass(Song s, int at, int midi, float seconds, float loud, float send, bool stab = false)
    {
        var hz = Hz(midi);
        var count = (int)((seconds + 0.07f) * Rate);
        float phase = 0;
        for (var j = 0; j < count; j++)
        {
            var t = j / (float)Rate;
            var env = MathF.Min(1f, t / 0.02f) * (t < seconds ? 1f : MathF.Exp(-(t - seconds) / 0.025f));
            if (stab) env *= 0.45f + 0.55f * MathF.Exp(-t / 0.12f);
            var vibrato = 1f + 0.005f * MathF.Sin(Tau * 5.6f * t) * MathF.Min(1f, MathF.Max(0f, t - 0.18f) / 0.2f);
            var scoop = 1f - 0.025f * MathF.Exp(-t / 0.03f);
            phase += hz * vibrato * scoop / Rate;
            var bright = 0.5f + 0.3f * env + 0.2f * MathF.Exp(-t / 0.05f);
            s.Put(at + j, Harmonics(phase, BrassAmps, bright, hz) * env * loud * 0.3f, send);
        }
    }

    /// <summary>A flute (pífano) note: a pure, breathy tone with a gentle vibrato.</summary>
    private static void Flute(Song s, int at, int midi, float seconds, float loud, float send)
    {
        var hz = Hz(midi);
        var count = (int)((seconds + 0.06f) * Rate);
        float phase = 0;
        var breath = new Svf();
        for (var j = 0; j < count; j++)
        {
            var t = j / (float)Rate;
            var env = MathF.Min(1f, t / 0.03f) * (t < seconds ? 1f : MathF.Exp(-(t - seconds) / 0.03f));
            var vibrato = 1f + 0.006f * MathF.Sin(Tau * 5.2f * t) * MathF.Min(1f, MathF.Max(0f, t - 0.12f) / 0.2f);
            phase += hz * vibrato / Rate;
            var chiff = breath.Band(s.Rnd.Next(), hz * 2f, 0.4f) * (0.1f + 0.3f * MathF.Exp(-t / 0.03f));
            s.Put(at + j, (Harmonics(phase, FluteAmps, 1f, hz) + chiff) * env * loud * 0.6f, send);
        }
    }

    /// <summary>An accordion (sanfona) note: two reeds tuned a hair apart, so the tone beats gently, breathed by the bellows.</summary>
    private static void Sanfona(Song s, int at, int midi, float seconds, float loud, float send)
    {
        var hz = Hz(midi);
        var count = (int)((seconds + 0.08f) * Rate);
        float a = 0, b = 0;
        for (var j = 0; j < count; j++)
        {
            var t = j / (float)Rate;
            var env = MathF.Min(1f, t / 0.035f) * (t < seconds ? 1f : MathF.Exp(-(t - seconds) / 0.04f));
            env *= 1f + 0.06f * MathF.Sin(Tau * 1.3f * t);
            a += hz / Rate;
            b += hz * 1.0035f / Rate;
            var v = Harmonics(a, ReedAmps, 0.8f, hz) + Harmonics(b, ReedAmps, 0.8f, hz);
            s.Put(at + j, v * env * loud * 0.2f, send);
        }
    }

    // ---- the room and the master ----

    /// <summary>
    /// A small hall (four damped combs into two all-passes) over the send, run twice round the loop so that the
    /// echoes of the end ring on at the start; added to the dry mix at <paramref name="level"/>.
    /// </summary>
    private static void Room(Song s, float level)
    {
        int[] combDelays = [1557, 1617, 1491, 1422];
        int[] allDelays = [556, 225];
        var combs = combDelays.Select(d => new float[d]).ToArray();
        var store = new float[combs.Length];
        var idx = new int[combs.Length];
        var alls = allDelays.Select(d => new float[d]).ToArray();
        var allIdx = new int[alls.Length];
        const float feedback = 0.8f, damp = 0.3f;
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < s.Length; i++)
            {
                var input = s.Wet[i] * 0.25f;
                var sum = 0f;
                for (var k = 0; k < combs.Length; k++)
                {
                    var buf = combs[k];
                    var y = buf[idx[k]];
                    store[k] = y * (1f - damp) + store[k] * damp;
                    buf[idx[k]] = input + store[k] * feedback;
                    idx[k] = idx[k] + 1 < buf.Length ? idx[k] + 1 : 0;
                    sum += y;
                }
                for (var k = 0; k < alls.Length; k++)
                {
                    var buf = alls[k];
                    var y = buf[allIdx[k]];
                    buf[allIdx[k]] = sum + y * 0.5f;
                    allIdx[k] = allIdx[k] + 1 < buf.Length ? allIdx[k] + 1 : 0;
                    sum = y - sum;
                }
                if (pass == 1) s.Dry[i] += sum * level;
            }
    }

    /// <summary>
    /// The master: no DC, the level set so the body of the music sits at <paramref name="rms"/>, and the rare peaks
    /// above 0.7 bent softly under 0.95 rather than clipped.
    /// </summary>
    private static float[] Master(Song s, float rms)
    {
        var x = s.Dry;
        RemoveDc(x);
        var sum = 0.0;
        foreach (var v in x) sum += v * (double)v;
        var now = (float)Math.Sqrt(sum / x.Length);
        var k = now > 0 ? rms / now : 1f;
        const float knee = 0.7f, room = 0.25f;
        for (var i = 0; i < x.Length; i++)
        {
            var v = x[i] * k;
            var a = MathF.Abs(v);
            if (a > knee) v = MathF.Sign(v) * (knee + room * MathF.Tanh((a - knee) / room));
            x[i] = v;
        }
        return x;
    }
}
