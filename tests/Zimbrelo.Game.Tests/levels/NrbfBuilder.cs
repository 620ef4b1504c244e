/*
 * Builds a byte stream record by record through a BinaryWriter over one growing MemoryStream; each
 * call appends and returns the same builder, so calls chain. The larger records are put together
 * from the small primitives such as Byte, Int and Bool. Order and counts are not checked: a
 * well-formed stream needs Header first, the records next and End last, and a test may break that
 * order on purpose. ToArray copies out what has been written so far.
 */
using System.Text;

namespace Zimbrelo.Game.Tests.Levels;

/// <summary>Writes raw records of the object-graph format, for encodings our writer never makes and for broken files.</summary>
internal sealed class NrbfBuilder
{
    private readonly MemoryStream memory = new();
    private readonly BinaryWriter w;

    public NrbfBuilder()
    {
        w = new BinaryWriter(memory, Encoding.UTF8);
    }

    public int Length => (int)memory.Length;

    public NrbfBuilder Header(int rootId = 1, int major = 1, int minor = 0)
    {
        w.Write((byte)0);
        w.Write(rootId);
        w.Write(-1);
        w.Write(major);
        w.Write(minor);
        return this;
    }

    public NrbfBuilder Library(int id, string name = "Game, Version=1.0.0.0, Culture=neutral, PublicKeyToken=null")
    {
        w.Write((byte)12);
        w.Write(id);
        w.Write(name);
        return this;
    }

    public NrbfBuilder End() => Byte(11);

    public NrbfBuilder Byte(byte b)
    {
        w.Write(b);
        return this;
    }

    public NrbfBuilder Bytes(params byte[] b)
    {
        w.Write(b);
        return this;
    }

    public NrbfBuilder Int(int v)
    {
        w.Write(v);
        return this;
    }

    public NrbfBuilder Single(float v)
    {
        w.Write(v);
        return this;
    }

    public NrbfBuilder Bool(bool v)
    {
        w.Write(v);
        return this;
    }

    /// <summary>
    /// BinaryWriter puts the UTF-8 byte count before the text, so "Cart" becomes a 4 followed by
    /// four bytes.
    /// </summary>
    public NrbfBuilder Str(string s)
    {
        w.Write(s);
        return this;
    }

    /// <summary>Object id, class name, member count and names.</summary>
    public NrbfBuilder ClassInfo(int id, string name, params string[] members)
    {
        w.Write(id);
        w.Write(name);
        // The count comes from the array itself, so it agrees with the names that follow.
        w.Write(members.Length);
        foreach (string m in members)
        {
            w.Write(m);
        }

        return this;
    }

    public NrbfBuilder Reference(int id) => Byte(9).Int(id);

    public NrbfBuilder Null() => Byte(10);

    /// <summary>A typed enumeration record (class with members and types) holding <paramref name="value"/>.</summary>
    public NrbfBuilder Enum(int id, string name, int value, int libraryId) =>
        Byte(5).ClassInfo(id, name, "value__").Bytes(0, 8).Int(libraryId).Int(value);

    /// <summary>A 4 × 3 Boolean rectangular array record.</summary>
    public NrbfBuilder Oranges(int id, bool[,]? pattern = null)
    {
        // After the id come the array shape, the rank 2 and the lengths 4 and 3; twelve one-byte
        // cells must follow.
        Byte(7).Int(id).Byte(2).Int(2).Int(4).Int(3).Bytes(0, 1);
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                // Rows run in the outer loop, so cell [1, 0] is the fourth byte. A null pattern
                // writes twelve false cells.
                Bool(pattern?[r, c] ?? false);
            }
        }

        return this;
    }

    public byte[] ToArray()
    {
        w.Flush();
        return memory.ToArray();
    }
}
