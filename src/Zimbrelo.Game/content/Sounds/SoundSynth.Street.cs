namespace Zimbrelo.Game.Content.Sounds;

// The runner's street: the ambience loop, steps, jump, slide and horns.
public static partial class SoundSynth
{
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
}
