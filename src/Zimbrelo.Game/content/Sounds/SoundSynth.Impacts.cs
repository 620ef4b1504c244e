namespace Zimbrelo.Game.Content.Sounds;

// Hits, crashes, slaps, punches and splats.
public static partial class SoundSynth
{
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
}
