namespace Zimbrelo.Game.Content.Sounds;

/// <summary>
/// The game's sound effects and ambience, synthesized at 44100 Hz mono. Each is built from a fixed seed, so
/// every run sounds the same. One-shots start and end at silence (no click at either end); loops are made
/// circular, their filters and events wrapping over the end, so they repeat without a seam.
/// This file holds the table of sounds and the primitives (noise, filter, envelopes, oscillators, finishing);
/// each family of sounds is in its own partial file (impacts, interface, street, fight, voice).
/// </summary>
public static partial class SoundSynth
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
}
