/*
 * Checks how AudioResources serves sound files from a folder through Resources.Load. The
 * constructor writes a small tree with two good WAV files and two damaged ones, and each test adds
 * that tree to a new host. The tests then load by path without extension and look at the clip, at
 * whether the same instance returns, and at the host's log. A missing path yields null without an
 * error, while an unusable file yields null with a warning.
 */
using Zimbrelo.Engine.Audio;
using static Zimbrelo.Engine.Tests.Audio.AudioTestKit;

namespace Zimbrelo.Engine.Tests.Audio;

public sealed class AudioResourcesTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "zimbrelo-audio-" + Guid.NewGuid().ToString("N"));

    public AudioResourcesTests()
    {
        Directory.CreateDirectory(Path.Combine(_root, "sounds", "fx"));
        // 4,410 samples at 22,050 per second last 0.2 s, the length checked below; the rate
        // differs from the output rate, so it must come from the file's header.
        File.WriteAllBytes(Path.Combine(_root, "sounds", "MetalThud.wav"), WavDecoder.Encode16(Sine(200, 4410), 1, 22050));
        File.WriteAllBytes(Path.Combine(_root, "sounds", "fx", "Hurt.wav"), WavDecoder.Encode16(Sine(300, 441), 1, Rate));
        // The RIFF and WAVE marks are in place but junk follows instead of chunks, so a look at
        // the first bytes is not enough to reject it.
        File.WriteAllBytes(Path.Combine(_root, "sounds", "Broken.wav"), "RIFF\0\0\0\0WAVEjunkjunk"u8.ToArray());
        File.WriteAllBytes(Path.Combine(_root, "sounds", "NotSound.ogg"), "OggS but not really"u8.ToArray());
        // This file lies beside the root folder, not in it, so Dispose has to delete it
        // separately.
        File.WriteAllBytes(Path.Combine(Path.GetTempPath(), "outside-" + Path.GetFileName(_root) + ".wav"), WavDecoder.Encode16(Sine(1, 10), 1, Rate));
    }

    public void Dispose()
    {
        // An IOException is swallowed so that the file outside the root is still deleted and the
        // test's own result stands.
        try { Directory.Delete(_root, true); } catch (IOException) { }
        File.Delete(Path.Combine(Path.GetTempPath(), "outside-" + Path.GetFileName(_root) + ".wav"));
    }

    [Fact]
    public void A_path_without_extension_loads_the_file_and_the_same_clip_comes_back()
    {
        using var host = NewHost();
        AudioResources.AddFolder(host, _root);
        var a = Resources.Load<AudioClip>("sounds/MetalThud");
        Assert.NotNull(a);
        Assert.Equal(22050, a.frequency);
        Assert.Equal(0.2f, a.length, 4);
        Assert.Equal("MetalThud", a.name);
        // The new name sticks to the shared clip: the second load returns the same object and does
        // not read the file or set the name again.
        a.name = "SoundEffect";
        var b = Resources.Load<AudioClip>("sounds/MetalThud");
        Assert.Same(a, b);
        Assert.Equal("SoundEffect", b!.name);
        // Slash and backslash lead to the same cached clip, so separators must be made equal
        // before the lookup.
        Assert.Same(Resources.Load<AudioClip>("sounds/fx/Hurt"), Resources.Load<AudioClip>("sounds\\fx\\Hurt"));
    }

    // What a tester leaves in the sound folder: never waited on or read whole; the clip is missing with a warning.
    [SkippableTheory]
    [InlineData("named pipe", "named pipe")]
    [InlineData("/dev/zero", "device")]
    [InlineData("sparse", "larger than")]
    public void A_pipe_a_device_or_a_huge_file_in_place_of_a_sound_is_refused_with_a_warning(string kind, string reason)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "pipes and devices as files are a Unix matter");
        var path = Path.Combine(_root, "sounds", "Odd.wav");
        switch (kind)
        {
            case "named pipe": Zimbrelo.Tests.Support.HostileFiles.NamedPipe(path); break;
            case "/dev/zero": Zimbrelo.Tests.Support.HostileFiles.DeviceLink(path, "/dev/zero"); break;
            // 1L << 36 is 64 GiB in claimed length only; the file holds no data, so the test needs
            // no such disk space.
            default: Zimbrelo.Tests.Support.HostileFiles.Sparse(path, 1L << 36); break;
        }
        using var host = NewHost();
        AudioResources.AddFolder(host, _root);
        var clip = Zimbrelo.Tests.Support.HostileFiles.Within(TimeSpan.FromSeconds(20), () =>
        {
            // Within runs this on another thread, so the host is entered there before the static
            // Resources.Load is called.
            using (host.Enter()) return Resources.Load<AudioClip>("sounds/Odd");
        }, kind);
        Assert.Null(clip);
        Assert.True(host.Log.Contains(reason), kind);
    }

    [Fact]
    public void Generated_clips_registered_by_the_game_load_by_path_too()
    {
        using var host = NewHost();
        AudioResources.AddFolder(host, _root);
        var made = 0;
        // The factory counts its runs: two loads must run it once and share the clip.
        host.Resources.Register("sounds/Hit", () => { made++; return Constant("Hit", 100); });
        Assert.Same(Resources.Load<AudioClip>("sounds/Hit"), Resources.Load<AudioClip>("sounds/Hit"));
        Assert.Equal(1, made);
    }

    [Theory]
    [InlineData("sounds/Missing")]
    [InlineData("sounds/../../outside")]
    [InlineData("/etc/passwd")]
    [InlineData("sounds/./MetalThud")]
    [InlineData("")]
    public void Missing_files_and_paths_leaving_the_folder_find_nothing(string path)
    {
        using var host = NewHost();
        AudioResources.AddFolder(host, _root);
        Assert.Null(Resources.Load<AudioClip>(path));
        // Finding nothing is an ordinary outcome here, so it must not count as an error in the
        // log.
        Assert.Equal(0, host.Log.ErrorCount);
    }

    [Theory]
    [InlineData("sounds/Broken")]
    [InlineData("sounds/NotSound")]
    public void A_damaged_file_gives_a_warning_and_no_clip(string path)
    {
        using var host = NewHost();
        AudioResources.AddFolder(host, _root);
        Assert.Null(Resources.Load<AudioClip>(path));
        // The warning quotes the path as the caller gave it, without folder or extension.
        Assert.True(host.Log.Contains($"sound '{path}' could not be loaded"));
    }
}
