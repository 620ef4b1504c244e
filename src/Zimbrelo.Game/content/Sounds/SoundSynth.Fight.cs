namespace Zimbrelo.Game.Content.Sounds;

// The boxing bell.
public static partial class SoundSynth
{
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
}
