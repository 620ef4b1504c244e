namespace Zimbrelo.Game.Content.Sounds;

/// <summary>
/// The game's sound effects and ambience, synthesized at 44100 Hz mono. Each is built from a fixed seed, so
/// every run sounds the same. One-shots start and end at silence (no click at either end); loops are made
/// circular, their filters and events wrapping over the end, so they repeat without a seam.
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
        ["sounds/fx/Shutter"] = Shutter,
        ["sounds/UrbanAmbience"] = UrbanAmbience,
        ["sounds/runner/Running"] = RunningSteps,
        ["sounds/runner/Jump"] = Jump,
        ["sounds/runner/Slide"] = Slide,
        ["sounds/runner/Horn"] = Horn,
        ["sounds/runner/Coin"] = Coin,
        ["sounds/avatar/Slap"] = Slap,
        ["sounds/avatar/Punch"] = Punch,
        ["sounds/avatar/OrangeSplat"] = OrangeSplat,
        ["sounds/avatar/Ring01"] = BellOnce,
        ["sounds/avatar/Ring03"] = BellThrice,
        ["sounds/avatar/Sneeze"] = Sneeze,
        ["sounds/avatar/Moo"] = Moo,
        ["sounds/avatar/Pew"] = Pew,
        ["sounds/avatar/speech/Ofendendo"] = () => Speech("Ofendendo", false),
        ["sounds/avatar/speech/ComunistaImoral"] = () => Speech("ComunistaImoral", true),
        ["sounds/avatar/speech/CalaBoca"] = () => Speech("CalaBoca", true),
        ["sounds/avatar/speech/Canalha"] = () => Speech("Canalha", true),
        ["sounds/avatar/speech/VagabundoBandido"] = () => Speech("VagabundoBandido", true),
        ["sounds/avatar/speech/TaDeBrinks"] = () => Speech("TaDeBrinks", false),
        ["sounds/avatar/speech/JohnnyBravo"] = () => Speech("JohnnyBravo", false),
        ["sounds/avatar/speech/EstadosUnidos"] = () => Speech("EstadosUnidos", false),
        ["sounds/avatar/speech/Virgem"] = () => Speech("Virgem", false),
        ["sounds/avatar/speech/NaoToDeBriga"] = () => Speech("NaoToDeBriga", false),
        ["sounds/avatar/speech/Hemorroida"] = () => Speech("Hemorroida", false),
        ["sounds/avatar/speech/Inocentes"] = () => Speech("Inocentes", false),
        ["sounds/avatar/speech/Presidente"] = () => Speech("Presidente", false),
        ["sounds/avatar/speech/Triste"] = () => Speech("Triste", false),
        ["sounds/avatar/speech/Chorei"] = () => Speech("Chorei", false),
        ["sounds/avatar/speech/Coco"] = () => Speech("Coco", false),
        ["sounds/avatar/speech/Tortura"] = () => Speech("Tortura", false),
        ["sounds/avatar/speech/Homofobico"] = () => Speech("Homofobico", false),
        ["sounds/avatar/speech/TentaramMeAssassinar"] = () => Speech("TentaramMeAssassinar", false),
    };

    /// <summary>The paths whose sounds loop; the others are one-shots.</summary>
    public static readonly IReadOnlySet<string> Loops = new HashSet<string>(StringComparer.Ordinal) { "sounds/UrbanAmbience", "sounds/runner/Running" };

    internal sealed class Noise(uint seed)
    {
        private uint _s = seed == 0 ? 1u : seed;

        /// <summary>Uniform in -1..1.</summary>
        public float Next()
        {
            _s ^= _s << 13;
            _s ^= _s >> 17;
            _s ^= _s << 5;
            return (_s / (float)uint.MaxValue) * 2f - 1f;
        }

        /// <summary>Uniform in <paramref name="min"/>..<paramref name="max"/>.</summary>
        public float Range(float min, float max) => min + (Next() * 0.5f + 0.5f) * (max - min);
    }

    /// <summary>A state-variable filter (band, low and high outputs), stable up to about a sixth of the rate.</summary>
    internal struct Svf
    {
        private float _low, _band;

        public float Low => _low;
        public float High { get; private set; }

        /// <summary>The band output scaled so that white noise comes out about as loud as it went in, whatever the band.</summary>
        public float Band(float x, float freq, float q) => Process(x, freq, q) * MathF.Sqrt(q * (Rate / 2f) / MathF.Max(20f, freq));

        /// <param name="q">Damping: 2 is very broad, 0.05 rings.</param>
        public float Process(float x, float freq, float q)
        {
            var f = 2f * MathF.Sin(MathF.PI * MathF.Min(freq, Rate / 6f) / Rate);
            _low += f * _band;
            High = x - _low - q * _band;
            _band += f * High;
            return _band;
        }
    }

    private static float[] Buffer(float seconds) => new float[(int)(seconds * Rate)];

    private static float Time(int i) => i / (float)Rate;

    internal static float Env(float t, float attack, float decay) => t < 0 ? 0 : t < attack ? t / attack : MathF.Exp(-(t - attack) / decay);

    private static float Square(float cycles) => cycles - MathF.Floor(cycles) < 0.5f ? 1f : -1f;

    private static float Saw(float cycles) => 2f * (cycles - MathF.Floor(cycles)) - 1f;

    /// <summary>A struck partial: a sine at <paramref name="freq"/> dying away over <paramref name="decay"/> seconds.</summary>
    internal static float Partial(float t, float freq, float decay, float phase = 0f) =>
        t < 0 ? 0 : MathF.Sin(MathF.Tau * freq * t + phase) * MathF.Exp(-t / decay) * MathF.Min(1f, t / 0.0006f);

    /// <summary>
    /// The finishing pass of a one-shot: no DC offset, a 1 ms fade in and a 12 ms fade out (so neither end
    /// clicks), and the loudest sample at <paramref name="peak"/>.
    /// </summary>
    private static float[] Finish(float[] s, float peak)
    {
        RemoveDc(s);
        var fadeIn = Math.Min(s.Length / 4, Rate / 1000);
        for (var i = 0; i < fadeIn; i++) s[i] *= i / (float)fadeIn;
        var fadeOut = Math.Min(s.Length / 4, Rate * 12 / 1000);
        for (var i = 0; i < fadeOut; i++)
            s[s.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeOut);
        Normalize(s, peak);
        return s;
    }

    internal static void RemoveDc(float[] s)
    {
        var mean = 0.0;
        foreach (var v in s) mean += v;
        mean /= s.Length;
        for (var i = 0; i < s.Length; i++) s[i] -= (float)mean;
    }

    private static void Normalize(float[] s, float peak)
    {
        var max = 0f;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max <= 0) return;
        var k = peak / max;
        for (var i = 0; i < s.Length; i++) s[i] *= k;
    }

    /// <summary>A car body being hit: a low knock under the clang of a sheet-metal panel (inharmonic partials, the high ones dying first).</summary>
    public static float[] MetalThud()
    {
        var s = Buffer(0.7f);
        var n = new Noise(11);
        var bp = new Svf();
        float[] freqs = [173f, 409f, 697f, 1031f, 1487f, 2113f, 2791f];
        float[] amps = [1f, 0.85f, 0.7f, 0.5f, 0.36f, 0.24f, 0.15f];
        float[] decays = [0.32f, 0.26f, 0.2f, 0.15f, 0.11f, 0.08f, 0.06f];
        float phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            phase += (52f + 60f * MathF.Exp(-t * 35f)) / Rate;
            var knock = MathF.Sin(MathF.Tau * phase) * Env(t, 0.002f, 0.06f);
            var ring = 0f;
            for (var k = 0; k < freqs.Length; k++)
                // Each partial beats against a slightly detuned twin, the shimmer of a panel.
                ring += amps[k] * (Partial(t, freqs[k], decays[k], k) + 0.4f * Partial(t, freqs[k] * 1.006f, decays[k] * 0.8f, k * 2));
            var impact = bp.Band(n.Next(), 2200f, 0.9f) * Env(t, 0.0005f, 0.02f);
            s[i] = knock * 0.9f + ring * 0.22f + impact * 0.6f;
        }
        return Finish(s, 0.9f);
    }

    /// <summary>A crash into a vehicle: a heavy boom, a noisy crunch, falling debris and the ring of bent panels.</summary>
    public static float[] MetalCollision()
    {
        var s = Buffer(1.2f);
        var n = new Noise(23);
        var crunchFilter = new Svf();
        var lp = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var white = n.Next();
            lp += (white - lp) * 0.3f;
            var crunch = crunchFilter.Band(white, 900f + 2500f * MathF.Exp(-t * 8f), 1.2f) * Env(t, 0.003f, 0.16f);
            var ring = Partial(t, 317f, 0.35f) + 0.6f * Partial(t, 743f, 0.28f, 1f) + 0.45f * Partial(t, 1249f, 0.2f, 2f) + 0.3f * Partial(t, 1871f, 0.14f, 3f);
            var boom = MathF.Sin(MathF.Tau * (45f + 30f * MathF.Exp(-t * 20f)) * t) * Env(t, 0.004f, 0.13f);
            s[i] = crunch * 1.1f + ring * 0.3f + boom * 0.9f + lp * Env(t, 0.001f, 0.03f) * 0.6f;
        }
        // Bits of trim and glass landing after the hit: short bright ticks, thinning out.
        var grains = new Noise(29);
        for (var g = 0; g < 26; g++)
        {
            var at = 0.05f + MathF.Pow(grains.Range(0f, 1f), 1.6f) * 0.9f;
            var freq = grains.Range(2400f, 6000f);
            var amp = 0.25f * (1f - at);
            var start = (int)(at * Rate);
            for (var i = 0; i < Rate / 40 && start + i < s.Length; i++)
                s[start + i] += amp * Partial(Time(i), freq, 0.006f) * (1f + 0.5f * grains.Next());
        }
        return Finish(s, 0.95f);
    }

    /// <summary>A body blow: a dull thump with a short, firm slap of cloth so it reads on small speakers too.</summary>
    public static float[] Hit()
    {
        var s = Buffer(0.3f);
        var n = new Noise(31);
        var bp = new Svf();
        float phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            phase += (58f + 110f * MathF.Exp(-t * 28f)) / Rate;
            var body = MathF.Sin(MathF.Tau * phase) * Env(t, 0.0015f, 0.055f);
            var knock = Partial(t, 260f, 0.035f) * 0.8f;
            var thwack = bp.Band(n.Next(), 850f, 1.0f) * Env(t, 0.0008f, 0.025f);
            s[i] = body * 0.7f + knock + thwack * 0.9f;
        }
        return Finish(s, 0.9f);
    }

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

    /// <summary>An orange squashed on pickup: a wet splat falling in pitch, then a few squelchy droplets.</summary>
    public static float[] FruitSmash()
    {
        var s = Buffer(0.35f);
        var n = new Noise(47);
        var bp = new Svf();
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var splat = bp.Band(n.Next(), 3200f * MathF.Exp(-t * 18f) + 500f, 0.7f) * Env(t, 0.001f, 0.05f);
            var body = Partial(t, 140f, 0.04f);
            s[i] = splat * 1.2f + body * 0.5f;
        }
        AddDroplets(s, new Noise(53), count: 4, from: 0.02f, to: 0.16f, loudness: 0.45f);
        return Finish(s, 0.8f);
    }

    /// <summary>Little rising "blip"s of liquid, the squelch after a splat.</summary>
    private static void AddDroplets(float[] s, Noise rnd, int count, float from, float to, float loudness)
    {
        for (var d = 0; d < count; d++)
        {
            var at = from + (to - from) * d / Math.Max(1, count - 1) + rnd.Range(-0.01f, 0.01f);
            var f0 = rnd.Range(500f, 900f);
            var rise = rnd.Range(1.6f, 2.4f);
            var amp = loudness * (1f - 0.5f * d / count);
            var start = (int)(MathF.Max(0f, at) * Rate);
            float phase = 0;
            for (var i = 0; i < Rate / 30 && start + i < s.Length; i++)
            {
                var t = Time(i);
                phase += f0 * (1f + (rise - 1f) * t * 30f) / Rate;
                s[start + i] += amp * MathF.Sin(MathF.Tau * phase) * MathF.Sin(MathF.PI * t * 30f);
            }
        }
    }

    /// <summary>A menu button: a short bright tick (a crisp transient and a high ping) and its softer release.</summary>
    public static float[] MenuClick()
    {
        var s = Buffer(0.09f);
        var n = new Noise(61);
        var hp = new Svf();
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            hp.Band(n.Next(), 4000f, 1.2f);
            var transient = hp.High * Env(t, 0.0003f, 0.0018f);
            var ping = Partial(t, 2650f, 0.011f) + 0.5f * Partial(t, 1320f, 0.016f);
            var release = Partial(t - 0.026f, 1980f, 0.009f) * 0.45f;
            s[i] = transient * 0.8f + ping + release;
        }
        return Finish(s, 0.8f);
    }

    /// <summary>A notification: a bright rising two-note chime with a sparkle on top.</summary>
    public static float[] Notification()
    {
        var s = Buffer(0.75f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            s[i] = Bell(t, 880f) + Bell(t - 0.12f, 1318.5f) + 0.25f * Bell(t - 0.12f, 2637f);
        }
        return Finish(s, 0.7f);
    }

    private static float Bell(float t, float f) =>
        t < 0 ? 0 : (MathF.Sin(MathF.Tau * f * t) + 0.3f * MathF.Sin(MathF.Tau * f * 2.01f * t) + 0.1f * MathF.Sin(MathF.Tau * f * 3.02f * t)) * Env(t, 0.004f, 0.2f);

    /// <summary>A dialog opening: an airy upward whoosh landing on a soft two-note "pop".</summary>
    public static float[] DialogOpen()
    {
        var s = Buffer(0.5f);
        var n = new Noise(59);
        var bp = new Svf();
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var sweep = bp.Band(n.Next(), 500f + 2600f * MathF.Min(1f, t / 0.16f), 0.6f);
            var whoosh = sweep * (t < 0.18f ? MathF.Sin(MathF.PI * t / 0.18f) : 0f);
            var tone = Bell(t - 0.13f, 659.3f) * 0.6f + Bell(t - 0.19f, 987.8f) * 0.45f;
            s[i] = whoosh * 0.55f + tone;
        }
        return Finish(s, 0.7f);
    }

    /// <summary>A camera shutter: the blade's click, a short mechanical rush, the second curtain's click.</summary>
    public static float[] Shutter()
    {
        var s = Buffer(0.16f);
        var n = new Noise(67);
        var hp = new Svf();
        var bp = new Svf();
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var white = n.Next();
            hp.Band(white, 3000f, 1f);
            var click1 = hp.High * Env(t, 0.0002f, 0.003f) + Partial(t, 3900f, 0.004f) * 0.6f;
            var click2 = hp.High * Env(t - 0.075f, 0.0002f, 0.004f) * 0.8f + Partial(t - 0.075f, 3100f, 0.005f) * 0.5f;
            var rush = bp.Band(white, 1800f, 1.4f) * (t > 0.004f && t < 0.075f ? 0.25f * MathF.Sin(MathF.PI * (t - 0.004f) / 0.071f) : 0f);
            s[i] = click1 + click2 + rush;
        }
        return Finish(s, 0.8f);
    }

    /// <summary>
    /// A seamless 20-second city street loop: the low roar of traffic, cars and a motorbike passing with their
    /// pitch falling, distant muffled horns and the murmur of people. Filters run around the loop and every event
    /// wraps over its end, so the loop repeats with no seam.
    /// </summary>
    public static float[] UrbanAmbience()
    {
        const float seconds = 20f;
        var s = Buffer(seconds);
        var len = s.Length;

        // Traffic roar and far-off murmur: filtered noise, with the filters run once round the loop first so
        // the state at the start is the state at the end.
        var n = new Noise(71);
        var white = new float[len];
        var white2 = new float[len];
        for (var i = 0; i < len; i++)
        {
            white[i] = n.Next();
            white2[i] = n.Next();
        }
        float lp1 = 0, lp2 = 0;
        var murmur = new Svf();
        var hiss = new Svf();
        for (var pass = 0; pass < 2; pass++)
            for (var i = 0; i < len; i++)
            {
                lp1 += (white[i] - lp1) * 0.012f;
                lp2 += (lp1 - lp2) * 0.05f;
                var m = murmur.Band(white2[i], 520f, 1.1f);
                var h = hiss.Band(white2[i], 5000f, 1.4f);
                if (pass == 0) continue;
                var t = Time(i);
                var swell = 0.85f + 0.15f * MathF.Sin(MathF.Tau * 2f * t / seconds) + 0.08f * MathF.Sin(MathF.Tau * 5f * t / seconds + 1.3f);
                // Syllable-rate wobble makes the band of noise sound like voices far away.
                var voices = 0.5f + 0.5f * MathF.Sin(MathF.Tau * 3.1f * t + 2f * MathF.Sin(MathF.Tau * 0.45f * t));
                s[i] = lp2 * 3f * swell + m * 0.07f * voices + h * 0.02f;
            }

        // Passing vehicles: tyre roar (noise whose band rises and falls with the pass) and an engine tone whose
        // pitch glides down as the vehicle goes by.
        (float at, float engine, float dur, float loud, float brightness)[] passes =
        [
            (0.8f, 92f, 2.6f, 1f, 1f), (3.9f, 118f, 2.2f, 0.8f, 1.2f), (6.2f, 76f, 3.4f, 1.2f, 0.7f),
            (9.6f, 180f, 1.6f, 0.7f, 1.8f), (12.1f, 101f, 2.4f, 0.9f, 1f), (15.3f, 84f, 3f, 1.1f, 0.8f), (18.4f, 132f, 2f, 0.8f, 1.3f),
        ];
        var pn = new Noise(73);
        foreach (var (at, engine, dur, loud, brightness) in passes)
        {
            var tyre = new Svf();
            float phase = 0;
            var count = (int)(dur * Rate);
            var start = (int)(at * Rate);
            for (var j = 0; j < count; j++)
            {
                var t = Time(j);
                var x = (t - dur / 2) / (dur / 5);
                // Nearness peaks mid-pass and is 0 at both ends of the event, so it fades in and out of the roar.
                var near = MathF.Sin(MathF.PI * t / dur) / (1f + x * x);
                var glide = 1f - 0.09f * MathF.Tanh(x);
                phase += engine * glide / Rate;
                var tone = Saw(phase) * 0.5f + MathF.Sin(MathF.Tau * phase * 2f) * 0.3f;
                var roar = tyre.Band(pn.Next(), (500f + 900f * near) * brightness, 1.3f);
                s[(start + j) % len] += loud * near * (roar * 0.22f + tone * 0.06f * near);
            }
        }

        // Distant horns: softened, with an echo off the buildings.
        (float at, float f1, float f2, float dur)[] horns = [(2.6f, 415f, 523f, 0.35f), (11.2f, 392f, 494f, 0.22f), (11.5f, 392f, 494f, 0.4f), (17.1f, 440f, 554f, 0.5f)];
        foreach (var (at, f1, f2, dur) in horns)
        {
            var soft = 0f;
            var count = (int)((dur + 0.4f) * Rate);
            var start = (int)(at * Rate);
            var echo = (int)(0.13f * Rate);
            for (var j = 0; j < count; j++)
            {
                var t = Time(j);
                var env = t < dur ? MathF.Min(1f, t / 0.015f) * MathF.Min(1f, (dur - t) / 0.03f) : 0f;
                soft += ((Square(t * f1) + Square(t * f2)) * env - soft) * 0.08f;
                s[(start + j) % len] += soft * 0.1f;
                s[(start + j + echo) % len] += soft * 0.035f;
            }
        }
        RemoveDc(s);
        Normalize(s, 0.7f);
        return s;
    }

    /// <summary>Running footsteps: a 0.6 s loop of two soft shoe scuffs, the second a little different.</summary>
    public static float[] RunningSteps()
    {
        var s = Buffer(0.6f);
        var n = new Noise(83);
        foreach (var (at, tone, amp) in new[] { (0f, 90f, 1f), (0.3f, 82f, 0.85f) })
        {
            var lp = 0f;
            for (var i = 0; i < s.Length; i++)
            {
                var t = Time(i) - at;
                if (t < 0 || t > 0.12f) continue;
                lp += (n.Next() - lp) * 0.3f;
                s[i] += amp * (lp + 0.5f * MathF.Sin(MathF.Tau * tone * t)) * Env(t, 0.002f, 0.025f);
            }
        }
        RemoveDc(s);
        Normalize(s, 0.6f);
        return s;
    }

    /// <summary>A jump: a quick rising "whup" with a breath of air.</summary>
    public static float[] Jump()
    {
        var s = Buffer(0.25f);
        var n = new Noise(89);
        var bp = new Svf();
        float phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            phase += (220f + 900f * t) / Rate;
            var air = bp.Band(n.Next(), 1200f + 3000f * t, 0.9f);
            s[i] = (MathF.Sin(MathF.Tau * phase) + air * 0.25f) * Env(t, 0.01f, 0.07f);
        }
        return Finish(s, 0.6f);
    }

    /// <summary>A slide: a scraping swish of falling noise.</summary>
    public static float[] Slide()
    {
        var s = Buffer(0.5f);
        var n = new Noise(97);
        var bp = new Svf();
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var scrape = bp.Band(n.Next(), 2500f - 1800f * t, 0.5f);
            s[i] = scrape * MathF.Sin(MathF.PI * MathF.Min(1f, t / 0.5f)) * (1f + 0.3f * MathF.Sin(MathF.Tau * 31f * t));
        }
        return Finish(s, 0.5f);
    }

    /// <summary>A car horn: two detuned reedy tones, the classic "beep-beep".</summary>
    public static float[] Horn()
    {
        var s = Buffer(0.75f);
        var soft = 0f;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var on = t < 0.25f || (t > 0.35f && t < 0.7f);
            var env = 0f;
            if (on)
            {
                var local = t < 0.25f ? t : t - 0.35f;
                var span = t < 0.25f ? 0.25f : 0.35f;
                env = MathF.Min(1f, local / 0.01f) * MathF.Min(1f, (span - local) / 0.02f);
            }
            var tone = (Square(t * 392f) + Square(t * 494f)) * 0.5f;
            soft += (tone * env - soft) * 0.35f;
            s[i] = soft;
        }
        return Finish(s, 0.7f);
    }

    /// <summary>The coin line: a bright two-note arpeggio.</summary>
    public static float[] Coin()
    {
        var s = Buffer(0.5f);
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            s[i] = Bell(t, 987.8f) * 0.6f + Bell(t - 0.08f, 1318.5f);
        }
        return Finish(s, 0.7f);
    }

    /// <summary>A slap in the face: a sharp crack of skin with a little flesh under it.</summary>
    public static float[] Slap()
    {
        var s = Buffer(0.25f);
        var n = new Noise(101);
        var bp = new Svf();
        var hp = new Svf();
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var white = n.Next();
            hp.Band(white, 1800f, 1f);
            var crack = (bp.Band(white, 2600f, 0.8f) * 0.8f + hp.High * 0.6f) * Env(t, 0.0004f, 0.018f);
            var flesh = Partial(t, 190f, 0.03f) * 0.5f;
            s[i] = crack + flesh;
        }
        return Finish(s, 0.9f);
    }

    /// <summary>A punch: a short whoosh of the fist, then the heavy thump and crack of the blow.</summary>
    public static float[] Punch()
    {
        var s = Buffer(0.4f);
        var n = new Noise(103);
        var swish = new Svf();
        var crack = new Svf();
        const float impact = 0.07f;
        float phase = 0;
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var white = n.Next();
            var whoosh = swish.Band(white, 600f + 1400f * t / impact, 1f) * (t < impact ? MathF.Pow(t / impact, 2f) : 0f);
            var u = t - impact;
            if (u > 0) phase += (55f + 90f * MathF.Exp(-u * 30f)) / Rate;
            var thump = u > 0 ? MathF.Sin(MathF.Tau * phase) * Env(u, 0.001f, 0.07f) : 0f;
            var snap = u > 0 ? crack.Band(white, 1400f, 1.1f) * Env(u, 0.0005f, 0.015f) : 0f;
            var knock = u > 0 ? Partial(u, 310f, 0.04f) * 0.6f : 0f;
            s[i] = whoosh * 0.35f + thump * 0.9f + knock + snap * 0.9f;
        }
        return Finish(s, 0.9f);
    }

    /// <summary>A thrown orange bursting: a big wet splat with a juicy low body and a spray of droplets.</summary>
    public static float[] OrangeSplat()
    {
        var s = Buffer(0.6f);
        var n = new Noise(107);
        var bp = new Svf();
        var low = new Svf();
        for (var i = 0; i < s.Length; i++)
        {
            var t = Time(i);
            var white = n.Next();
            var splat = bp.Band(white, 2600f * MathF.Exp(-t * 12f) + 400f, 0.8f) * Env(t, 0.0015f, 0.07f);
            var pulp = low.Band(white, 260f, 0.6f) * Env(t, 0.003f, 0.09f);
            s[i] = splat * 1.2f + pulp * 1.5f + Partial(t, 110f, 0.05f) * 0.5f;
        }
        AddDroplets(s, new Noise(109), count: 7, from: 0.04f, to: 0.35f, loudness: 0.4f);
        return Finish(s, 0.85f);
    }

    /// <summary>The boxing bell struck once, at the start of the fight.</summary>
    public static float[] BellOnce()
    {
        var s = Buffer(2.2f);
        AddBellStrike(s, 0f, 1f);
        return Finish(s, 0.8f);
    }

    /// <summary>The boxing bell struck three times quickly, at the end of the fight.</summary>
    public static float[] BellThrice()
    {
        var s = Buffer(2.6f);
        AddBellStrike(s, 0f, 1f);
        AddBellStrike(s, 0.24f, 0.9f);
        AddBellStrike(s, 0.48f, 0.9f);
        return Finish(s, 0.8f);
    }

    // A bright brass bell: inharmonic partials over a strong hum, the high ones dying first.
    private static readonly float[] BellRatios = [1f, 2.02f, 2.76f, 4.07f, 5.4f, 6.8f];
    private static readonly float[] BellAmps = [1f, 0.45f, 0.7f, 0.3f, 0.3f, 0.12f];
    private static readonly float[] BellDecays = [1.2f, 0.8f, 0.7f, 0.4f, 0.3f, 0.2f];

    private static void AddBellStrike(float[] s, float at, float loud)
    {
        const float f0 = 640f;
        var start = (int)(at * Rate);
        for (var j = 0; start + j < s.Length; j++)
        {
            var t = Time(j);
            var v = 0f;
            for (var k = 0; k < BellRatios.Length; k++)
                v += BellAmps[k] * Partial(t, f0 * BellRatios[k], BellDecays[k], k);
            // The hammer's tick.
            v += Partial(t, 5200f, 0.003f) * 0.4f;
            s[start + j] += loud * v;
        }
    }

    // ---- the character's voice ----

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
