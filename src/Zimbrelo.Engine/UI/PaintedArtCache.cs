using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Zimbrelo.Engine.UI;

/// <summary>
/// Pictures painted in code, kept by a key that names what was painted (with its size and colours), so each is
/// painted once per build of the game instead of at every start. PERF: painting pixel by pixel takes hundreds of
/// milliseconds at start; reading them back takes a few. Every call gets a texture of its own (the pixels are
/// copied), as if it had painted it.
///
/// The <see cref="Shared"/> cache lives in memory until <see cref="Open"/> names a file (the window and the
/// command line do, in the data folder). The file carries the build's key (another build paints afresh) and a
/// checksum; a file that is short, damaged, of another build or not a regular file is ignored and written over,
/// and a picture of another size than asked for is painted again. Writing goes to a temporary file moved into
/// place, so a crash never leaves half a file.
/// </summary>
public sealed class PaintedArtCache
{
    private const uint Magic = 0x43415A5A; // "ZZAC"
    private const int Format = 1;
    private const long MaxBytes = 64L << 20;

    private sealed record Picture(string SpriteName, string TextureName, int Width, int Height, Vector4 Border, bool Bilinear, bool Repeat, Color32[] Pixels);

    private readonly Lock _lock = new();
    private readonly Dictionary<string, Picture> _pictures = new(StringComparer.Ordinal);
    private string? _path;
    private Guid _key;
    private bool _dirty;

    /// <summary>The process's cache: what the game's painters use.</summary>
    public static PaintedArtCache Shared { get; } = new();

    /// <summary>How many pictures were painted (not found in the cache) since it was made.</summary>
    public int Painted { get; private set; }

    /// <summary>Where the cache file is kept in a data folder.</summary>
    public static string PathIn(string dataDir) => Path.Combine(dataDir, "cache", "painted-art.bin");

    /// <summary>
    /// Takes the pictures of <paramref name="path"/> when it holds this build's (<paramref name="key"/>), and writes
    /// there from now on. Returns why the file was not used, or null when it was read or does not exist yet.
    /// </summary>
    public string? Open(string path, Guid key)
    {
        lock (_lock)
        {
            _path = path;
            _key = key;
            var why = Read(path, key, out var read);
            if (read is not null)
                foreach (var (k, p) in read) _pictures.TryAdd(k, p);
            // Pictures painted before the file was named belong in it too.
            _dirty = _pictures.Count > (read?.Count ?? 0);
            return why;
        }
    }

    /// <summary>The picture of <paramref name="key"/>, from the cache when it has one of this size, else painted (and kept).</summary>
    public Sprite GetOrPaint(string key, int width, int height, Func<Sprite> paint)
    {
        lock (_lock)
        {
            if (_pictures.TryGetValue(key, out var p) && p.Width == width && p.Height == height) return ToSprite(p);
        }
        var sprite = paint();
        var t = sprite.texture;
        // Only whole-texture pictures of the promised size are kept; anything else is simply painted each time.
        if (t.width != width || t.height != height || sprite.rect != new Vector4(0, 0, t.width, t.height)) return sprite;
        var picture = new Picture(sprite.name, t.name, t.width, t.height, sprite.border, t.filterBilinear, t.wrapRepeat, (Color32[])t.pixels32.Clone());
        lock (_lock)
        {
            _pictures[key] = picture;
            _dirty = true;
            Painted++;
        }
        return sprite;
    }

    /// <summary>Writes the file when pictures were painted since it was read; the reason when it could not be written.</summary>
    public string? SaveIfChanged()
    {
        byte[] bytes;
        string path;
        lock (_lock)
        {
            if (!_dirty || _path is null) return null;
            _dirty = false;
            path = _path;
            bytes = Encode(_key, _pictures);
        }
        var temp = $"{path}.{Environment.ProcessId}.{Guid.NewGuid():N}.tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(temp); }
            catch (Exception e2) when (e2 is IOException or UnauthorizedAccessException) { }
            return e.Message;
        }
    }

    private static Sprite ToSprite(Picture p)
    {
        var tex = new Texture2D(p.Width, p.Height) { name = p.TextureName, filterBilinear = p.Bilinear, wrapRepeat = p.Repeat };
        p.Pixels.AsSpan().CopyTo(tex.pixels32);
        tex.Apply();
        return new Sprite(tex, null, p.Border) { name = p.SpriteName };
    }

    private static string? Read(string path, Guid key, out Dictionary<string, Picture>? pictures)
    {
        pictures = null;
        byte[] bytes;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return Directory.Exists(path) ? "it is a folder" : null;
            // A regular file of a sane length only: a pipe or a device reports no length, a huge file is not ours.
            if (info.Length < 40 || info.Length > MaxBytes) return $"its length is {info.Length} bytes";
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return e.Message;
        }
        try
        {
            return Decode(bytes, key, out pictures);
        }
        catch (Exception e) when (e is ArgumentException or EndOfStreamException or FormatException or OverflowException or IOException)
        {
            pictures = null;
            return "it is damaged";
        }
    }

    private static string? Decode(byte[] bytes, Guid key, out Dictionary<string, Picture>? pictures)
    {
        pictures = null;
        var body = bytes.AsSpan(0, bytes.Length - 8);
        if (BinaryPrimitives.ReadUInt64LittleEndian(bytes.AsSpan(bytes.Length - 8)) != Checksum(body)) return "its checksum does not match";
        using var r = new BinaryReader(new MemoryStream(bytes, 0, body.Length, writable: false));
        if (r.ReadUInt32() != Magic || r.ReadInt32() != Format) return "it is not a painted-art cache of this format";
        if (new Guid(r.ReadBytes(16)) != key) return "it was painted by another build";
        var count = r.ReadInt32();
        if (count < 0 || count > 10_000) return "it is damaged";
        var read = new Dictionary<string, Picture>(count, StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var k = r.ReadString();
            var spriteName = r.ReadString();
            var textureName = r.ReadString();
            var w = r.ReadInt32();
            var h = r.ReadInt32();
            var border = new Vector4(r.ReadSingle(), r.ReadSingle(), r.ReadSingle(), r.ReadSingle());
            var flags = r.ReadByte();
            if (w < 1 || h < 1 || (long)w * h * 4 > body.Length - r.BaseStream.Position) return "it is damaged";
            var pixels = new Color32[w * h];
            var raw = MemoryMarshal.AsBytes(pixels.AsSpan());
            if (r.Read(raw) != raw.Length) return "it is damaged";
            read[k] = new Picture(spriteName, textureName, w, h, border, (flags & 1) != 0, (flags & 2) != 0, pixels);
        }
        if (r.BaseStream.Position != body.Length) return "it has bytes after its last picture";
        pictures = read;
        return null;
    }

    private static byte[] Encode(Guid key, Dictionary<string, Picture> pictures)
    {
        var ms = new MemoryStream();
        using (var w = new BinaryWriter(ms, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            w.Write(Magic);
            w.Write(Format);
            w.Write(key.ToByteArray());
            w.Write(pictures.Count);
            foreach (var (k, p) in pictures)
            {
                w.Write(k);
                w.Write(p.SpriteName);
                w.Write(p.TextureName);
                w.Write(p.Width);
                w.Write(p.Height);
                w.Write(p.Border.X);
                w.Write(p.Border.Y);
                w.Write(p.Border.Z);
                w.Write(p.Border.W);
                w.Write((byte)((p.Bilinear ? 1 : 0) | (p.Repeat ? 2 : 0)));
                w.Write(MemoryMarshal.AsBytes(p.Pixels.AsSpan()));
            }
        }
        Span<byte> sum = stackalloc byte[8];
        BinaryPrimitives.WriteUInt64LittleEndian(sum, Checksum(ms.GetBuffer().AsSpan(0, (int)ms.Length)));
        ms.Write(sum);
        return ms.ToArray();
    }

    // FNV-1a over 8-byte words (the tail byte by byte): cheap, and catches a damaged or cut file.
    private static ulong Checksum(ReadOnlySpan<byte> data)
    {
        const ulong prime = 1099511628211UL;
        var h = 14695981039346656037UL;
        var words = MemoryMarshal.Cast<byte, ulong>(data);
        foreach (var word in words) h = (h ^ word) * prime;
        for (var i = words.Length * 8; i < data.Length; i++) h = (h ^ data[i]) * prime;
        return h;
    }
}
