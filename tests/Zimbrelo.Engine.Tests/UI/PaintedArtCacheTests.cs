/*
 * Checks that PaintedArtCache keeps painted sprites in a file and gives equal ones back, painting
 * only what it cannot take from there. The order of calls is Open with a path and a build id,
 * GetOrPaint for each picture, then SaveIfChanged. Open and SaveIfChanged return null when there
 * is nothing to report, and Painted counts the paintings of that one instance. A new instance on
 * the same path plays the part of the next start, since the two share nothing but the file.
 */
using System.Numerics;
using Zimbrelo.Engine;
using Zimbrelo.Engine.UI;

namespace Zimbrelo.Engine.Tests.UI;

public sealed class PaintedArtCacheTests : IDisposable
{
    /// <summary>
    /// Fixed, so that writer and reader agree; a file opened under another id counts as unusable.
    /// </summary>
    private static readonly Guid Build = new("6f9b2a5e-0d3c-4b8e-9a51-2c7d8e1f4a60");
    private readonly string _dir = Directory.CreateTempSubdirectory("zimbrelo-art-").FullName;
    private string CachePath => PaintedArtCache.PathIn(_dir);

    public void Dispose() => Directory.Delete(_dir, true);

    // Soft edges, transparency, a gradient and a sliced border: what the game's painters make.
    private static readonly (string Key, int W, int H, Func<Sprite> Paint)[] Pictures =
    [
        ("glow", 64, 64, () =>
        {
            var s = new PaintSurface(64, 64);
            s.Fill((x, y) => PaintSurface.Circle(x, y, 32, 32, 10), new Color(1f, 0.8f, 0.45f, 0.7f), 40);
            return new Sprite(s.ToTexture("Glow")) { name = "Glow" };
        }),
        ("panel", 40, 30, () =>
        {
            var s = new PaintSurface(40, 30);
            s.Gradient(new Color(0.2f, 0.1f, 0.4f), new Color(1f, 0.5f, 0.3f, 0.5f), vertical: true);
            s.Fill((x, y) => PaintSurface.RoundedBox(x, y, 20, 15, 18, 12, 5), new Color(0.1f, 0.1f, 0.2f, 0.9f));
            var t = s.ToTexture("Panel");
            t.filterBilinear = false;
            t.wrapRepeat = true;
            // Border, filter, wrapping and a sprite name unlike the texture's are all set here, so
            // that AssertSame notices if one of them is lost or mixed up on the way through the
            // file.
            return new Sprite(t, null, new Vector4(6, 5, 6, 5)) { name = "PanelSprite" };
        }),
    ];

    /// <summary>
    /// ToList makes the painting happen here. Select alone is lazy, and Painted would still be 0
    /// when the tests read it.
    /// </summary>
    private static List<Sprite> PaintAll(PaintedArtCache cache) => Pictures.Select(p => cache.GetOrPaint(p.Key, p.W, p.H, p.Paint)).ToList();

    private static void AssertSame(Sprite fresh, Sprite cached)
    {
        Assert.Equal(fresh.name, cached.name);
        Assert.Equal(fresh.texture.name, cached.texture.name);
        Assert.Equal(fresh.border, cached.border);
        Assert.Equal(fresh.rect, cached.rect);
        Assert.Equal(fresh.texture.filterBilinear, cached.texture.filterBilinear);
        Assert.Equal(fresh.texture.wrapRepeat, cached.texture.wrapRepeat);
        Assert.Equal(fresh.texture.pixels32, cached.texture.pixels32);
        // Equal content, but a texture of its own, so that changing one copy leaves the other
        // alone.
        Assert.NotSame(fresh.texture, cached.texture);
    }

    [Fact]
    public void ThePicturesReadBackFromTheFileAreTheOnesPaintedAndArePaintedOnlyOnce()
    {
        var first = new PaintedArtCache();
        Assert.Null(first.Open(CachePath, Build));
        var fresh = PaintAll(first);
        Assert.Equal(2, first.Painted);
        Assert.Null(first.SaveIfChanged());
        Assert.True(File.Exists(CachePath));
        Assert.Equal([CachePath], Directory.GetFiles(Path.GetDirectoryName(CachePath)!));   // no temporary file left

        var second = new PaintedArtCache();
        Assert.Null(second.Open(CachePath, Build));
        var cached = PaintAll(second);
        Assert.Equal(0, second.Painted);
        for (var i = 0; i < fresh.Count; i++) AssertSame(fresh[i], cached[i]);
        // Within one process too, a second asking gets its own copy, not a second painting.
        AssertSame(fresh[0], first.GetOrPaint("glow", 64, 64, () => throw new InvalidOperationException("painted twice")));
    }

    /// <summary>
    /// Each name needs its case in the switch below. A name without one would leave the file good,
    /// and the check that Open reports something would fail.
    /// </summary>
    public static TheoryData<string> Damage() => ["cut short", "one byte changed", "another build", "empty", "garbage", "a folder"];

    [Theory]
    [MemberData(nameof(Damage))]
    public void AFileThatIsNotUsableIsPaintedOverWithAGoodOne(string damage)
    {
        var writer = new PaintedArtCache();
        writer.Open(CachePath, Build);
        var fresh = PaintAll(writer);
        writer.SaveIfChanged();
        var bytes = File.ReadAllBytes(CachePath);
        // A separate variable, because "another build" leaves the file untouched and changes only
        // the id it is opened with.
        var build = Build;
        switch (damage)
        {
            case "cut short": File.WriteAllBytes(CachePath, bytes[..(bytes.Length / 2)]); break;
            // Flips a single bit a third of the way in, so the length stays right and only the
            // content is wrong.
            case "one byte changed": bytes[bytes.Length / 3] ^= 0x40; File.WriteAllBytes(CachePath, bytes); break;
            case "another build": build = Guid.NewGuid(); break;
            case "empty": File.WriteAllBytes(CachePath, []); break;
            // The cast keeps the low byte: for i = 37, 259 becomes 3. The pattern is the same in
            // every run.
            case "garbage": File.WriteAllBytes(CachePath, Enumerable.Range(0, 5000).Select(i => (byte)(i * 7)).ToArray()); break;
            // A folder at that path can be neither read nor written over as a file.
            case "a folder": File.Delete(CachePath); Directory.CreateDirectory(CachePath); break;
        }

        var reader = new PaintedArtCache();
        Assert.NotNull(reader.Open(CachePath, build));
        var again = PaintAll(reader);
        Assert.Equal(2, reader.Painted);
        for (var i = 0; i < fresh.Count; i++) AssertSame(fresh[i], again[i]);
        if (damage == "a folder")
        {
            // It cannot be written over; the game goes on painting.
            Assert.NotNull(reader.SaveIfChanged());
            return;
        }
        Assert.Null(reader.SaveIfChanged());
        var next = new PaintedArtCache();
        // Opened with the id the reader used, so after "another build" this shows that the file
        // now carries the new id.
        Assert.Null(next.Open(CachePath, build));
        PaintAll(next);
        Assert.Equal(0, next.Painted);
    }

    [Fact]
    public void APictureKeptAtAnotherSizeIsPaintedAgain()
    {
        var writer = new PaintedArtCache();
        writer.Open(CachePath, Build);
        PaintAll(writer);
        writer.SaveIfChanged();

        var reader = new PaintedArtCache();
        reader.Open(CachePath, Build);
        // The file has "glow" at 64 by 64. The key alone must not be enough for a match, or the
        // caller would get a picture of the wrong size.
        var bigger = reader.GetOrPaint("glow", 128, 128, () => new Sprite(new PaintSurface(128, 128).ToTexture("Glow")));
        Assert.Equal(128, bigger.texture.width);
        Assert.Equal(1, reader.Painted);
    }

    [Fact]
    public void WithoutAWritableFolderThePicturesAreStillPainted()
    {
        // A plain file stands where a parent folder is needed, so the cache folder cannot be
        // created. Open still reports nothing, as for a file that does not exist yet; the trouble
        // comes up when saving.
        var blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "not a folder");
        var cache = new PaintedArtCache();
        Assert.Null(cache.Open(Path.Combine(blocked, "cache", "painted-art.bin"), Build));
        var pictures = PaintAll(cache);
        Assert.Equal(2, pictures.Count);
        Assert.NotNull(cache.SaveIfChanged());
        Assert.Null(cache.SaveIfChanged());   // said once, not at every frame
    }
}
