/*
 * Checks the game's sound effects both as loaded clips and as raw samples. Some tests load clips
 * through a GameTestHost, as the game does; the sample test calls the SoundSynth generators
 * directly and needs no host. The last test runs two hosts side by side to show that neither the
 * clips nor their samples are shared.
 */
using Zimbrelo.Engine;
using Zimbrelo.Engine.Audio;
using Zimbrelo.Game;
using Zimbrelo.Game.Content.Sounds;

namespace Zimbrelo.Game.Tests.Content;

public class GameSoundsTests
{
    /// <summary>
    /// Built from the game's own list, so a sound added there is tested without a change here.
    /// </summary>
    public static TheoryData<string> EveryPath => new(GameSounds.Paths);

    [Theory]
    [InlineData(AudioController.MetalThud)]
    [InlineData(AudioController.MetalCollision)]
    [InlineData(AudioController.Hit)]
    [InlineData(AudioController.Hurt)]
    [InlineData(AudioController.FruitSmash)]
    [InlineData(AudioController.ButtonClick)]
    [InlineData(AudioController.Notification)]
    [InlineData(AudioController.DialogOpen)]
    [InlineData(AudioController.UrbanAmbience)]
    [InlineData(GameSounds.Ring01)]
    [InlineData(GameSounds.Ring03)]
    [InlineData(GameSounds.Slap)]
    [InlineData(GameSounds.Punch)]
    [InlineData(GameSounds.Shutter)]
    [InlineData("sounds/avatar/speech/TentaramMeAssassinar")]
    [InlineData("sounds/avatar/speech/CalaBoca")]
    public void EverySoundTheGamePlaysIsThereOnceTheGameIsInstalled(string path)
    {
        using var g = new GameTestHost();
        var clip = g.Host.Resources.Load<AudioClip>(path);
        Assert.NotNull(clip);
        // A second load must give the same object, which lets other code recognise a clip by
        // reference.
        Assert.Same(clip, g.Host.Resources.Load<AudioClip>(path));
        Assert.InRange(clip.length, 0.05f, 30f);
    }

    [Theory]
    [MemberData(nameof(EveryPath))]
    public void EachSoundIsCleanMonoAudioThatStartsAndEndsWithoutAClick(string path)
    {
        var s = SoundSynth.All[path]();
        Assert.All(s, v => Assert.InRange(v, -1f, 1f));
        // An average away from zero is a constant offset, which is heard as a click when the sound
        // starts or stops.
        Assert.InRange(s.Average(), -0.005, 0.005);
        Assert.True(s.Max(MathF.Abs) > 0.3f, "loud enough to be heard");

        var steps = new float[s.Length - 1];
        for (var i = 1; i < s.Length; i++) steps[i - 1] = MathF.Abs(s[i] - s[i - 1]);
        // Sorted so that an index picks a percentile: 1000 samples give 999 steps, and index 989
        // is a step that about 99 in 100 do not exceed.
        Array.Sort(steps);
        if (SoundSynth.Loops.Contains(path))
        {
            // Going round from the last sample to the first is a step like any other in the sound.
            Assert.True(MathF.Abs(s[0] - s[^1]) <= steps[(int)(steps.Length * 0.99)], $"the loop jumps by {MathF.Abs(s[0] - s[^1])} at its seam");
        }
        else
        {
            // A sound played once comes out of silence and returns to it, so both ends must lie
            // close to zero.
            Assert.InRange(MathF.Abs(s[0]), 0f, 1e-3f);
            Assert.InRange(MathF.Abs(s[^1]), 0f, 1e-3f);
        }
    }

    [Fact]
    public void EachGameHasClipsOfItsOwnSoItsLabelsStayItsOwn()
    {
        using var a = new GameTestHost();
        using var b = new GameTestHost();
        var clipA = a.Host.Resources.Load<AudioClip>(AudioController.Hit)!;
        var clipB = b.Host.Resources.Load<AudioClip>(AudioController.Hit)!;
        Assert.NotSame(clipA, clipB);

        // Renames one game's clip; had the two hosts shared it, the other's name would change as
        // well.
        clipA.name = AudioController.AmbienceTag;
        Assert.Equal("Hit", clipB.name);
        var first = new float[64];
        Assert.True(clipB.GetData(first, 0));
        // The same for the samples: one clip is overwritten with zeros, and the other must read
        // back as before.
        clipA.SetData(new float[64], 0);
        var again = new float[64];
        clipB.GetData(again, 0);
        Assert.Equal(first, again);
    }
}
