using static Zimbrelo.Game.Content.Sounds.SoundSynth;

namespace Zimbrelo.Game.Content.Sounds;

// The three themes, written out bar by bar: melodies as "NOTE:SIXTEENTHS", harmony as chord charts.
public static partial class MusicSynth
{
    public const string MenuTheme = "music/MenuTheme";
    public const string RunnerTheme = "music/RunnerTheme";
    public const string AvatarTheme = "music/AvatarTheme";

    private const float MenuBpm = 116f, RunnerBpm = 132f, AvatarBpm = 96f;
    private const int MenuBars = 32, RunnerBars = 36, AvatarBars = 28;

    /// <summary>Every music path with its maker.</summary>
    public static readonly IReadOnlyDictionary<string, Func<float[]>> All = new Dictionary<string, Func<float[]>>(StringComparer.Ordinal)
    {
        [MenuTheme] = Menu,
        [RunnerTheme] = Runner,
        [AvatarTheme] = Avatar,
    };

    /// <summary>The length of a theme in samples, known without rendering it.</summary>
    public static int Frames(string path) => path switch
    {
        MenuTheme => MenuBars * 16 * StepOf(MenuBpm),
        RunnerTheme => RunnerBars * 16 * StepOf(RunnerBpm),
        AvatarTheme => AvatarBars * 16 * StepOf(AvatarBpm),
        _ => throw new ArgumentException($"no theme '{path}'", nameof(path)),
    };

    // Samba's sixteenths are not even: the second is pushed late and the fourth pulled early (in steps).
    private static readonly float[] SambaFeel = [0f, 0.08f, 0.02f, -0.05f];

    /// <summary>Plays a melody written bar by bar on <paramref name="voice"/>, starting at <paramref name="firstBar"/>.</summary>
    private static void Melody(Song s, int firstBar, string[] bars, Action<int, int, float> voice, float legato = 0.92f)
    {
        for (var b = 0; b < bars.Length; b++)
        {
            var step = 0;
            foreach (var (midi, steps) in Line(bars[b]))
            {
                if (midi >= 0) voice(s.At(firstBar + b, step), midi, steps * s.Step * legato / Rate);
                step += steps;
            }
            if (step != 16) throw new InvalidOperationException($"bar {firstBar + b + 1} of a melody holds {step} sixteenths");
        }
    }

    // ================================================================================================
    // The runner: a samba at full tilt in G major (A B A C and a break for the drums).
    // ================================================================================================

    private static readonly string[] RunnerA =
    [
        "D5:2 G5:2 -:1 G5:1 A5:2 B5:3 A5:1 G5:2 E5:2",
        "D5:4 -:2 D5:1 E5:1 G#5:2 B5:2 D6:2 B5:2",
        "C6:3 B5:1 A5:2 E5:2 -:2 A5:1 B5:1 C6:2 A5:2",
        "B5:2 A5:2 F#5:2 D5:2 -:2 C5:2 D5:2 F#5:2",
        "D5:2 G5:2 -:1 G5:1 A5:2 B5:3 A5:1 G5:2 B5:2",
        "D6:4 -:2 B5:1 C6:1 D6:2 B5:2 G#5:2 E5:2",
        "A5:2 C6:2 B5:2 A5:2 F#5:2 A5:2 G5:2 F#5:2",
        "G5:6 -:2 D5:1 E5:1 F#5:2 G5:2 A5:2",
    ];

    private static readonly string[] RunnerB =
    [
        "E5:2 G5:2 C6:3 B5:1 C6:2 E6:2 D6:2 C6:2",
        "A5:4 G5:2 E5:2 -:4 E5:1 F5:1 G5:2",
        "B5:2 D6:2 B5:2 G5:2 A5:2 B5:2 D6:4",
        "B5:6 -:2 G#5:2 A5:2 B5:2 D6:2",
        "C6:3 B5:1 A5:2 C6:2 E6:4 D6:2 C6:2",
        "B5:2 A5:2 F#5:2 A5:2 D6:4 C6:2 A5:2",
        "B5:3 A5:1 G5:2 D5:2 G5:2 B5:2 A5:2 G5:2",
        "G5:4 -:4 D5:2 F#5:2 A5:2 C6:2",
    ];

    private static readonly string[] RunnerC =
    [
        "B4:2 E5:2 G5:2 B5:4 A5:2 G5:2 F#5:2",
        "D#5:4 F#5:2 A5:2 -:2 B5:2 A5:2 F#5:2",
        "G5:3 F#5:1 E5:2 B4:2 E5:2 G5:2 B5:2 E6:2",
        "D6:4 B5:2 G#5:2 -:2 E5:2 G#5:2 B5:2",
        "C6:2 A5:2 E5:2 A5:2 C6:2 E6:2 D6:2 C6:2",
        "B5:2 A5:2 F#5:2 D5:2 F#5:2 A5:2 C6:2 B5:2",
        "G5:6 B5:2 A5:2 G5:2 F#5:2 G5:2",
        "A5:8 -:4 D5:2 D5:2",
    ];

    private const string RunnerChart =
        "G | E7 | Am | D7 | G | E7 | Am D7 | G | " +
        "C | C | G | E7 | Am | D7 | G | G D7 | " +
        "G | E7 | Am | D7 | G | E7 | Am D7 | G | " +
        "Em | B7 | Em | E7 | Am | D7 | G | D7 | " +
        "G | G | G | D7";

    public static float[] Runner()
    {
        var s = new Song(RunnerBpm, RunnerBars, 0x5a3b1u);
        var halves = Halves(RunnerChart);
        const int breakBar = 32;

        for (var bar = 0; bar < RunnerBars; bar++)
        {
            var inBreak = bar >= breakBar;
            var convention = bar == RunnerBars - 1;
            string ChordAt(int step) => halves[bar * 2 + (step < 8 ? 0 : 1)];
            int Hit(int step) => s.At(bar, step + SambaFeel[step % 4]);

            // The bateria: surdos mark the beat, the small instruments drive the sixteenths; the break's first
            // bar leaves the surdos and the caixa alone under the whistle.
            if (!convention)
            {
                foreach (var step in new[] { 0, 8 }) Surdo(s, Hit(step), 74f, 0.4f * s.Human(0.05f), open: false);
                foreach (var step in new[] { 4, 12 }) Surdo(s, Hit(step), 57f, 0.65f * s.Human(0.05f), open: true);
                foreach (var step in new[] { 6, 10, 15 }) Surdo(s, Hit(step), 92f, 0.3f * s.Human(0.1f), open: false);
                for (var step = 0; step < 16; step++)
                {
                    var accent = step % 4 == 3;
                    if (bar != breakBar) Ganza(s, Hit(step), (accent ? 0.13f : 0.07f) * s.Human(0.15f));
                    Caixa(s, Hit(step), (accent ? 0.12f : 0.045f) * s.Human(0.2f));
                }
                if (bar == breakBar + 1)
                {
                    // The tamborins' roll: every sixteenth, swelling into the next bar.
                    for (var step = 0; step < 16; step++) Tamborim(s, Hit(step), 0.12f + 0.2f * step / 15f);
                }
                else if (bar != breakBar)
                {
                    foreach (var step in new[] { 0, 2, 3, 5, 6, 8, 10, 11, 13, 14 })
                        Tamborim(s, Hit(step), (step % 8 == 0 ? 0.3f : 0.2f) * s.Human(0.15f));
                    foreach (var step in new[] { 0, 3, 8, 11 }) Agogo(s, Hit(step), high: true, 0.14f * s.Human(0.1f));
                    foreach (var step in new[] { 6, 14 }) Agogo(s, Hit(step), high: false, 0.14f * s.Human(0.1f));
                }
            }

            if (bar == breakBar)
            {
                // The director's whistle calls the break.
                Apito(s, s.At(bar, 0), 0.1f, 0.22f);
                Apito(s, s.At(bar, 2), 0.1f, 0.22f);
                Apito(s, s.At(bar, 4), 0.45f, 0.2f);
                Apito(s, s.At(bar, 12), 0.1f, 0.2f);
            }
            if (bar == breakBar + 2)
            {
                Apito(s, s.At(bar, 0), 0.12f, 0.2f);
                Cuica(s, s.At(bar, 4), 0.25f, 0.16f, up: true);
                Cuica(s, s.At(bar, 8), 0.2f, 0.16f, up: false);
                Cuica(s, s.At(bar, 12), 0.25f, 0.16f, up: true);
            }
            if (convention)
            {
                // The convention: the whole band hits together, then the caixa rolls into the top of the song.
                foreach (var step in new[] { 0, 3, 6, 10 })
                {
                    Surdo(s, s.At(bar, step), 57f, 0.9f, open: step == 10);
                    Tamborim(s, s.At(bar, step), 0.3f);
                    Caixa(s, s.At(bar, step), 0.2f);
                    foreach (var m in Voicing("D7", 66, 4)) Brass(s, s.At(bar, step), m, step == 10 ? 0.3f : 0.1f, 0.2f, 0.2f, stab: true);
                    Bass(s, s.At(bar, step), Root("D7", 38), 0.12f, 0.5f);
                }
                for (var k = 0; k < 8; k++) Caixa(s, s.At(bar, 12 + k * 0.5f), 0.06f + 0.12f * k / 7f);
                Agogo(s, s.At(bar, 14), high: true, 0.15f);
                Agogo(s, s.At(bar, 15), high: false, 0.15f);
            }

            if (inBreak) continue;

            // Cavaquinho: short chopped strums in the samba's pattern, alternating down and up.
            (int step, bool down)[] chops = [(0, true), (2, false), (3, true), (5, false), (7, true), (8, true), (10, false), (11, true), (13, false), (15, true)];
            foreach (var (step, down) in chops)
                Strum(s, Hit(step), Voicing(ChordAt(step), 62, 4), 0.07f, step % 8 == 0 ? 0.16f : 0.12f, down);

            // The seven-string: root and fifth, with a chromatic step into the next chord.
            var nextChord = halves[(bar * 2 + 2) % halves.Length];
            foreach (var (step, interval, length) in new[] { (0, 0, 0.25f), (3, 0, 0.09f), (4, 7, 0.22f), (8, 0, 0.25f), (11, 0, 0.09f), (12, 7, 0.2f) })
            {
                var root = Root(ChordAt(step), 40);
                var midi = root + interval > 52 ? root + interval - 12 : root + interval;
                Bass(s, Hit(step), midi, length, 0.45f * s.Human(0.08f));
            }
            Bass(s, Hit(14), Root(nextChord, 40) - 1, 0.1f, 0.4f);

            // Cuíca laughs in the first A.
            if (bar < 8 && bar % 2 == 1)
            {
                Cuica(s, Hit(6), 0.22f, 0.1f, up: true);
                Cuica(s, Hit(14), 0.18f, 0.09f, up: false);
            }

            // Brass answers the melody in B and C.
            if (bar is >= 8 and < 16 or >= 24)
                foreach (var step in bar >= 24 ? new[] { 3, 10 } : new[] { 6, 14 })
                    foreach (var m in Voicing(ChordAt(step), 64, 3))
                        Brass(s, Hit(step), m, 0.1f, 0.16f * s.Human(0.08f), 0.18f, stab: true);
        }

        Melody(s, 0, RunnerA, (at, m, d) => Flute(s, at, m, d, 0.5f, 0.25f));
        Melody(s, 8, RunnerB, (at, m, d) => Flute(s, at, m, d, 0.5f, 0.25f));
        Melody(s, 16, RunnerA, (at, m, d) => Flute(s, at, m, d, 0.5f, 0.25f));
        // The second time round, the trombones double the tune an octave below.
        Melody(s, 16, RunnerA, (at, m, d) => Brass(s, at, m - 12, d, 0.2f, 0.2f));
        Melody(s, 24, RunnerC, (at, m, d) => Flute(s, at, m, d, 0.5f, 0.25f));

        Room(s, 0.22f);
        return Master(s, 0.16f);
    }

    // ================================================================================================
    // The menu: a carnival marchinha in F major, oom-pah under a trumpet (A A' B A').
    // ================================================================================================

    private static readonly string[] MenuA =
    [
        "C5:3 F5:1 A5:2 C6:2 A5:3 F5:1 C5:4",
        "D5:2 E5:2 F5:2 G5:2 A5:4 -:4",
        "G5:3 E5:1 C5:2 E5:2 G5:3 Bb5:1 A5:2 G5:2",
        "E5:4 G5:4 C5:4 -:4",
        "Bb4:3 C5:1 E5:2 G5:2 Bb5:3 A5:1 G5:2 E5:2",
        "G5:2 F5:2 E5:2 D5:2 C5:4 -:2 C5:2",
        "F5:3 G5:1 A5:2 F5:2 C6:4 A5:2 F5:2",
        "F5:8 -:4 C5:2 C5:2",
    ];

    private static readonly string[] MenuEnding =
    [
        "F5:2 A5:2 C6:2 D6:2 C6:2 A5:2 G5:2 A5:2",
        "F5:8 -:4 C5:2 C5:2",
    ];

    private static readonly string[] MenuB =
    [
        "Eb5:3 F5:1 A5:2 C6:2 Eb6:4 D6:2 C6:2",
        "D6:6 Bb5:2 F5:2 G5:2 A5:2 Bb5:2",
        "D6:3 C6:1 Bb5:2 F5:2 D5:4 F5:4",
        "C6:4 A5:4 F5:4 -:4",
        "A5:3 G5:1 F5:2 A5:2 F#5:3 A5:1 C6:2 D6:2",
        "Bb5:3 A5:1 G5:2 Bb5:2 G5:3 F5:1 E5:2 G5:2",
        "A5:3 G5:1 F5:2 C5:2 F5:2 A5:2 G5:2 F5:2",
        "E5:4 G5:4 Bb5:4 C6:2 -:2",
    ];

    private const string MenuChart =
        "F | F | C7 | C7 | C7 | C7 | F | F | " +
        "F | F | C7 | C7 | C7 | C7 | F | F | " +
        "F7 | Bb | Bb | F | F D7 | Gm C7 | F | C7 | " +
        "F | F | C7 | C7 | C7 | C7 | F | F";

    public static float[] Menu()
    {
        var s = new Song(MenuBpm, MenuBars, 0x3e11au);
        var halves = Halves(MenuChart);
        for (var bar = 0; bar < MenuBars; bar++)
        {
            string ChordAt(int step) => halves[bar * 2 + (step < 8 ? 0 : 1)];
            if (bar % 8 == 0) Prato(s, s.At(bar, 0), 0.25f, open: true);

            // Oom: the bass drum and the tuba on the beat, root then fifth.
            foreach (var step in new[] { 0, 8 })
            {
                Surdo(s, s.At(bar, step), 62f, 0.5f * s.Human(0.05f), open: false);
                var root = Root(ChordAt(step), 29);
                Brass(s, s.At(bar, step), step == 0 ? root : root + 7 > 41 ? root - 5 : root + 7, 0.22f, 0.55f * s.Human(0.05f), 0.05f);
            }
            // Pah: the band's chord off the beat, with a cymbal and the cavaquinho.
            foreach (var step in new[] { 4, 12 })
            {
                foreach (var m in Voicing(ChordAt(step), 65, 3)) Brass(s, s.At(bar, step), m, 0.11f, 0.15f * s.Human(0.08f), 0.15f, stab: true);
                Strum(s, s.At(bar, step), Voicing(ChordAt(step), 62, 4), 0.08f, 0.1f, down: true);
                Prato(s, s.At(bar, step), 0.1f, open: false);
            }
            foreach (var step in new[] { 2, 6, 10, 14 }) Tamborim(s, s.At(bar, step), 0.12f * s.Human(0.15f));

            // The marching snare, rolling at the end of every fourth bar.
            var roll = bar % 4 == 3;
            for (var step = 0; step < 16; step++)
            {
                if (roll && step >= 12) continue;
                Caixa(s, s.At(bar, step), (step % 4 == 0 ? 0.1f : step % 2 == 0 ? 0.06f : 0.035f) * s.Human(0.2f));
            }
            if (roll)
                for (var k = 0; k < 8; k++) Caixa(s, s.At(bar, 12 + k * 0.5f), 0.05f + 0.1f * k / 7f);
        }

        void Trumpet(int at, int m, float d) => Brass(s, at, m, d, 0.42f, 0.2f);
        void Trombone(int at, int m, float d) => Brass(s, at, m - 12, d, 0.2f, 0.2f);
        Melody(s, 0, MenuA, Trumpet);
        Melody(s, 8, MenuA[..6], Trumpet);
        Melody(s, 14, MenuEnding, Trumpet);
        Melody(s, 16, MenuB, Trumpet);
        Melody(s, 16, MenuB, Trombone);
        Melody(s, 24, MenuA[..6], Trumpet);
        Melody(s, 30, MenuEnding, Trumpet);
        Melody(s, 24, MenuA[..6], Trombone);
        Melody(s, 30, MenuEnding, Trombone);

        Room(s, 0.2f);
        return Master(s, 0.14f);
    }

    // ================================================================================================
    // Avatar mode: an unhurried baião in A, an accordion over zabumba and triangle (A B A and a tag).
    // ================================================================================================

    private static readonly string[] AvatarA =
    [
        "E5:4 C#5:2 E5:2 A5:4 G5:2 E5:2",
        "F#5:2 E5:2 C#5:2 A4:2 -:8",
        "A5:3 F#5:1 D5:4 F#5:2 A5:2 B5:4",
        "A5:4 G5:2 E5:2 C#5:8",
        "E5:2 E5:2 F#5:2 G5:2 A5:4 C#6:4",
        "B5:4 G#5:2 E5:2 D5:4 E5:4",
        "C#5:3 E5:1 A5:4 G5:2 E5:2 C#5:4",
        "A4:8 -:8",
    ];

    private static readonly string[] AvatarB =
    [
        "F#5:4 A5:4 D6:6 C6:2",
        "B5:2 A5:2 F#5:4 -:8",
        "E5:4 A5:4 C#6:6 B5:2",
        "A5:2 G5:2 E5:4 -:8",
        "G#5:4 B5:4 D6:4 B5:4",
        "E6:6 D6:2 B5:4 G#5:4",
        "A5:4 E5:4 C#5:4 E5:4",
        "A5:12 -:4",
    ];

    private static readonly string[] AvatarTag =
    [
        "A5:4 F#5:4 D5:8",
        "E5:4 C#5:4 A4:8",
        "B4:4 D5:4 G#5:4 B5:4",
        "A5:8 -:8",
    ];

    private const string AvatarChart =
        "A | A | D | A | A | E7 | A | A | " +
        "D | D | A | A | E7 | E7 | A | A7 | " +
        "A | A | D | A | A | E7 | A | A | " +
        "D | A | E7 | A";

    public static float[] Avatar()
    {
        var s = new Song(AvatarBpm, AvatarBars, 0x7c0ffu);
        var halves = Halves(AvatarChart);
        for (var bar = 0; bar < AvatarBars; bar++)
        {
            string ChordAt(int step) => halves[bar * 2 + (step < 8 ? 0 : 1)];

            // Baião: the zabumba's low "boom . . boom" and the stick on the bottom skin.
            foreach (var step in new[] { 0, 3, 8, 11 }) Zabumba(s, s.At(bar, step), (step % 8 == 0 ? 0.4f : 0.3f) * s.Human(0.06f), low: true);
            foreach (var step in new[] { 4, 6, 12, 14 }) Zabumba(s, s.At(bar, step), 0.12f * s.Human(0.15f), low: false);
            // The triangle ticks every sixteenth and rings open on the third of each beat.
            for (var step = 0; step < 16; step++)
                Triangulo(s, s.At(bar, step), (step % 4 == 2 ? 0.06f : 0.035f) * s.Human(0.15f), open: step % 4 == 2);

            // The accordion's left hand: a soft chord off the beat.
            foreach (var step in new[] { 4, 12 })
                foreach (var m in Voicing(ChordAt(step), 57, 3)) Sanfona(s, s.At(bar, step), m, 0.14f, 0.09f, 0.2f);

            // Bass: root on the beat, the fifth answering with the zabumba.
            foreach (var (step, interval) in new[] { (0, 0), (3, 7), (8, 0), (11, 7) })
            {
                var root = Root(ChordAt(step), 40);
                var midi = root + interval > 52 ? root + interval - 12 : root + interval;
                Bass(s, s.At(bar, step), midi, step % 8 == 0 ? 0.4f : 0.18f, 0.36f * s.Human(0.06f));
            }
        }

        void Lead(int at, int m, float d) => Sanfona(s, at, m, d, 0.34f, 0.3f);
        Melody(s, 0, AvatarA, Lead, legato: 0.97f);
        Melody(s, 8, AvatarB, Lead, legato: 0.97f);
        Melody(s, 16, AvatarA, Lead, legato: 0.97f);
        Melody(s, 24, AvatarTag, Lead, legato: 0.97f);

        Room(s, 0.32f);
        return Master(s, 0.13f);
    }
}
