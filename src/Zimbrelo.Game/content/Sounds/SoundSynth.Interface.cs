namespace Zimbrelo.Game.Content.Sounds;

// The menus' and dialogs' sounds: clicks, chimes, the shutter and the coin line.
public static partial class SoundSynth
{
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
}
