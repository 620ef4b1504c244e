namespace Zimbrelo.Game.Content.Sounds;

/// <summary>
/// The game's sound effects and ambience, synthesized at 44100 Hz mono. Each is built once from a fixed seed,
/// so every run sounds the same.
/// </summary>
public static class SoundSynth
{
    public const int Rate = 44100;

    /// <summary>Every sound path the game plays, with its maker.</summary>
    public static readonly IReadOnlyDictionary<string, Func<float[]>> All = new Dictionary<string, Func<float[]>>(StringComparer.Ordinal)
    {
        ["sounds/MetalThud"] = MetalThud,
        ["sounds/MetalCollision"] = MetalCollision,
        ["sounds/Hit"] = Hit,
        ["sounds/fx/Hurt"] = Hurt,
        ["sounds/FruitSmash"] = FruitSmash,
        ["sounds/fx/MenuFX_07"] = MenuClick,
        ["sounds/fx/Notification"] = Notification,
        ["sounds/fx/DialogOpen"] = DialogOpen,
        ["sounds/UrbanAmbience"] = UrbanAmbience,
        ["sounds/runner/Running"] = RunningSteps,
        ["sounds/runner/Jump"] = Jump,
        ["sounds/runner/Slide"] = Slide,
        ["sounds/runner/Horn"] = Horn,
        ["sounds/runner/Coin"] = Coin,
    };

    private sealed class Noise(uint seed)
    {
        private uint _s = seed == 0 ? 1u : seed;

        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s / (float)uint.MaxValue) * 2f - 1f;
        }
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    private static float Env(float t, float attack, float decay) => t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    private static void Normalize(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>A car body being hit: a low thump with the ring of inharmonic sheet-metal partials.</summary>
    public static float[] MetalThud()
    {
        var s = Buffer(0.6f);
        var n = new Noise(11);
        float[] partials = [97f, 233f, 391f, 587f, 811f];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var thump = MathF.Sin(MathF.Tau * (60f + 40f * MathF.Exp(-t * 30f)) * t) * Env(t, 0.002f, 0.08f);
            var ring = 0f;
            for (var k = 0; k < partials.Length; k++)
                ring += MathF.Sin(MathF.Tau * partials[k] * t + k) * MathF.Exp(-t * (6f + k * 3f)) / (k + 1);
            var click = n.Next() * MathF.Exp(-t * 120f);
            s[i] = thump * 0.9f + ring * 0.5f + click * 0.4f;
        }
        Normalize(s, 0.9f);
        return s;
    }

    /// <summary>A crash into a vehicle: a noisy metal crunch with a rattling tail.</summary>
    public static float[] MetalCollision()
    {
        var s = Buffer(1.1f);
        var n = new Noise(23);
        var lp = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var white = n.Next();
            lp += (white - lp) * 0.25f;
            var crunch = lp * Env(t, 0.003f, 0.18f);
            var ring = (MathF.Sin(MathF.Tau * 317f * t) + 0.6f * MathF.Sin(MathF.Tau * 743f * t) + 0.4f * MathF.Sin(MathF.Tau * 1249f * t))
                       * MathF.Exp(-t * 4f) * 0.35f;
            var rattle = (MathF.Sin(MathF.Tau * 23f * t) > 0.6f ? white * 0.3f : 0f) * MathF.Exp(-t * 3f);
            var boom = MathF.Sin(MathF.Tau * 55f * t) * Env(t, 0.004f, 0.12f);
            s[i] = crunch + ring + rattle + boom * 0.8f;
        }
        Normalize(s, 0.95f);
        return s;
    }

    /// <summary>A body blow: a short, dull punch.</summary>
    public static float[] Hit()
    {
        var s = Buffer(0.3f);
        var n = new Noise(31);
        var lp = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            lp += (n.Next() - lp) * 0.12f;
            var body = MathF.Sin(MathF.Tau * (140f * MathF.Exp(-t * 12f) + 50f) * t);
            s[i] = (body * 0.8f + lp * 1.5f) * Env(t, 0.001f, 0.05f);
        }
        Normalize(s, 0.9f);
        return s;
    }

    /// <summary>A pained "ugh": a falling, voiced buzz through two vowel formants.</summary>
    public static float[] Hurt()
    {
        var s = Buffer(0.55f);
        float phase = 0, f1 = 0, f1v = 0, f2 = 0, f2v = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var pitch = 190f - 90f * t;
            phase += pitch / Rate;
            var saw = 2f * (phase - MathF.Floor(phase)) - 1f;
            // Two resonators shaped like an "uh" vowel.
            Resonate(saw, 700f, 0.06f, ref f1, ref f1v);
            Resonate(saw, 1200f, 0.08f, ref f2, ref f2v);
            s[i] = (f1 + 0.6f * f2) * Env(t, 0.02f, 0.25f);
        }
        Normalize(s, 0.85f);
        return s;
    }

    private static void Resonate(float input, float freq, float damping, ref float y, ref float v)
    {
        var w = MathF.Tau * freq / Rate;
        v += (input - y) * w * w - v * damping * 2f * w;
        y += v;
    }

    /// <summary>An orange squashed: a wet splat with a short squelch.</summary>
    public static float[] FruitSmash()
    {
        var s = Buffer(0.4f);
        var n = new Noise(47);
        float bp = 0, bv = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var white = n.Next();
            Resonate(white, 900f + 1400f * MathF.Exp(-t * 15f), 0.3f, ref bp, ref bv);
            var squelch = MathF.Sin(MathF.Tau * (420f - 300f * t) * t) * Env(t, 0.01f, 0.07f) * 0.4f;
            s[i] = bp * Env(t, 0.002f, 0.09f) * 0.05f + squelch;
        }
        Normalize(s, 0.8f);
        return s;
    }

    /// <summary>A menu button: a crisp two-tone wooden click.</summary>
    public static float[] MenuClick()
    {
        var s = Buffer(0.12f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var a = MathF.Sin(MathF.Tau * 1800f * t) * Env(t, 0.0008f, 0.012f);
            var b = MathF.Sin(MathF.Tau * 1200f * t) * Env(MathF.Max(0, t - 0.018f), 0.0008f, 0.02f) * (t > 0.018f ? 1 : 0);
            s[i] = a * 0.7f + b * 0.5f;
        }
        Normalize(s, 0.8f);
        return s;
    }

    /// <summary>A notification: a bright rising two-note chime.</summary>
    public static float[] Notification()
    {
        var s = Buffer(0.7f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            s[i] = Bell(t, 880f) + (t > 0.12f ? Bell(t - 0.12f, 1318.5f) : 0f);
        }
        Normalize(s, 0.7f);
        return s;
    }

    private static float Bell(float t, float f) =>
        (MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * f * 2.01f * t) + 0.1f * MathF.Sin(MathF.Tau * f * 3.02f * t)) * Env(t, 0.004f, 0.22f);

    /// <summary>A dialog opening: a soft upward whoosh ending on a gentle tone.</summary>
    public static float[] DialogOpen()
    {
        var s = Buffer(0.45f);
        var n = new Noise(59);
        float bp = 0, bv = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            Resonate(n.Next(), 400f + 2400f * t, 0.4f, ref bp, ref bv);
            var whoosh = bp * 0.02f * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.25f));
            var tone = t > 0.15f ? MathF.Sin(MathF.Tau * 660f * t) * Env(t - 0.15f, 0.01f, 0.12f) * 0.5f : 0f;
            s[i] = whoosh + tone;
        }
        Normalize(s, 0.7f);
        return s;
    }

    /// <summary>
    /// A seamless 8-second city street loop: traffic rumble, passing cars, distant horns and chatter-like noise.
    /// Every event wraps around the loop's end, so it repeats without a seam.
    /// </summary>
    public static float[] UrbanAmbience()
    {
        const float seconds = 8f;
        var s = Buffer(seconds);
        var len = s.Length;
        var n = new Noise(71);
        var lp = 0f;
        var lp2 = 0f;
        for (var i = 0; i < len; i++)
        {
            lp += (n.Next() - lp) * 0.02f;
            lp2 += (n.Next() - lp2) * 0.2f;
            var t = i / (float)Rate;
            var rumble = lp * 2.5f * (0.8f + 0.2f * MathF.Sin(MathF.Tau * t / seconds));
            var hiss = lp2 * 0.05f * (0.6f + 0.4f * MathF.Sin(MathF.Tau * 2 * t / seconds + 1f));
            s[i] = rumble + hiss;
        }
        // Passing cars: swells of filtered noise with a falling engine tone.
        (float at, float f)[] cars = [(0.5f, 95f), (2.7f, 120f), (4.1f, 80f), (6.3f, 105f)];
        foreach (var (at, f) in cars)
            for (var i = 0; i < len; i++)
            {
                var t = i / (float)Rate - at;
                if (t < 0) t += seconds;
                if (t > 2.2f) continue;
                var swell = MathF.Exp(-MathF.Pow((t - 1.1f) / 0.5f, 2));
                var doppler = f * (t < 1.1f ? 1.08f : 0.92f);
                s[i] += swell * (0.25f * MathF.Sin(MathF.Tau * doppler * t) + 0.12f * MathF.Sin(MathF.Tau * doppler * 2 * t));
            }
        // Distant horns.
        foreach (var at in new[] { 1.9f, 5.4f })
            for (var i = 0; i < len; i++)
            {
                var t = i / (float)Rate - at;
                if (t < 0) t += seconds;
                if (t > 0.45f) continue;
                var env = MathF.Min(1f, t / 0.02f) * MathF.Min(1f, (0.45f - t) / 0.05f);
                s[i] += env * 0.06f * (Square(t * 415f) + Square(t * 523f));
            }
        Normalize(s, 0.7f);
        return s;
    }

    private static float Square(float cycles) => cycles - MathF.Floor(cycles) < 0.5f ? 1f : -1f;

    /// <summary>Running footsteps: a 0.6 s loop of two soft shoe scuffs.</summary>
    public static float[] RunningSteps()
    {
        var s = Buffer(0.6f);
        var n = new Noise(83);
        foreach (var at in new[] { 0f, 0.3f })
        {
            var lp = 0f;
            for (var i = 0; i < s.Length; i++)
            {
                var t = i / (float)Rate - at;
                if (t < 0 || t > 0.12f) continue;
                lp += (n.Next() - lp) * 0.3f;
                s[i] += (lp + 0.5f * MathF.Sin(MathF.Tau * 90f * t)) * Env(t, 0.002f, 0.025f);
            }
        }
        Normalize(s, 0.6f);
        return s;
    }

    /// <summary>A jump: a quick rising "whup".</summary>
    public static float[] Jump()
    {
        var s = Buffer(0.25f);
        float phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            phase += (220f + 900f * t) / Rate;
            s[i] = MathF.Sin(MathF.Tau * phase) * Env(t, 0.01f, 0.08f);
        }
        Normalize(s, 0.6f);
        return s;
    }

    /// <summary>A slide: a scraping swish of falling noise.</summary>
    public static float[] Slide()
    {
        var s = Buffer(0.5f);
        var n = new Noise(97);
        float bp = 0, bv = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            Resonate(n.Next(), 2500f - 1800f * t, 0.5f, ref bp, ref bv);
            s[i] = bp * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.5f));
        }
        Normalize(s, 0.5f);
        return s;
    }

    /// <summary>A car horn: two detuned square-ish tones, the classic "beep-beep".</summary>
    public static float[] Horn()
    {
        var s = Buffer(0.75f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            var on = t < 0.25f || (t > 0.35f && t < 0.7f);
            if (!on) continue;
            var local = t < 0.25f ? t : t - 0.35f;
            var span = t < 0.25f ? 0.25f : 0.35f;
            var env = MathF.Min(1f, local / 0.01f) * MathF.Min(1f, (span - local) / 0.02f);
            var tone = Square(t * 392f) * 0.5f + Square(t * 494f) * 0.5f;
            s[i] = tone * env * 0.5f;
        }
        Normalize(s, 0.7f);
        return s;
    }

    /// <summary>The coin line: a bright arpeggio.</summary>
    public static float[] Coin()
    {
        var s = Buffer(0.5f);
        float[] notes = [987.8f, 1318.5f];
        for (var i = 0; i < s.Length; i++)
        {
            var t = i / (float)Rate;
            s[i] = Bell(t, notes[0]) * 0.6f + (t > 0.08f ? Bell(t - 0.08f, notes[1]) : 0);
        }
        Normalize(s, 0.7f);
        return s;
    }
}
