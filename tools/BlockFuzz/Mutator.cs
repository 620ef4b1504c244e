/*
 * Turns a seed file into a fuzz input by applying a plan of edits in order. Each edit works on the
 * result of the one before, so lengths and positions are taken afresh every time. All choices come
 * from the numbers in the Mutation, so the same seed, plan and corpus give the same bytes and a
 * failing plan can be repeated and shrunk. Record edges are found by scanning for byte values, not
 * by parsing, so a splice lands on a likely edge, not a certain one.
 */
namespace Zimbrelo.Tools.BlockFuzz;

/// <summary>Applies <see cref="Mutation"/>s to block files, aiming the structural ones at record and length fields.</summary>
internal static class Mutator
{
    // Values that sit on the edges of the reader's checks: counts, ids, record and type tags, sign and overflow.
    private static readonly int[] Interesting =
    [
        0, 1, -1, 2, 3, 4, 5, 7, 8, 9, 11, 12, 13, 16, 127, 128, 255, 256, 1023, 1024, 1025, 16383, 16384, 65535,
        1 << 20, int.MaxValue, int.MinValue, int.MaxValue - 1, int.MinValue + 1, 0x40000000, -2, -40,
    ];

    // Record types that start an object, an array or a reference: where splices most often land on a record edge.
    private static readonly byte[] RecordStarts = [1, 5, 7, 9, 10, 12, 13, 14, 15, 16];

    public static byte[] Apply(byte[] seed, Mutation[] plan, IReadOnlyList<byte[]> corpus)
    {
        // Works on a copy, because the seed array belongs to the corpus that the fuzz threads
        // share.
        var data = new List<byte>(seed);
        foreach (Mutation m in plan)
        {
            Apply(data, m, corpus);
        }

        return [.. data];
    }

    private static void Apply(List<byte> data, Mutation m, IReadOnlyList<byte[]> corpus)
    {
        int n = data.Count;
        // An edit whose guard fails matches no case and leaves the data unchanged; the guards also
        // keep the moduli below from being zero.
        switch (m.Kind)
        {
            case MutationKind.FlipBit when n > 0:
                data[m.A % n] ^= (byte)(1 << (m.B % 8));
                break;
            case MutationKind.SetByte when n > 0:
                // When B is a multiple of 4 the byte becomes a record start; otherwise it is the
                // low byte of C.
                data[m.A % n] = (byte)(m.B % 4 == 0 ? RecordStarts[m.C % RecordStarts.Length] : m.C);
                break;
            case MutationKind.Truncate:
                // The modulus n + 1 lets the kept length run from 0 to n: with n = 10, A = 10
                // keeps everything and A = 11 empties the file.
                data.RemoveRange(m.A % (n + 1), n - m.A % (n + 1));
                break;
            case MutationKind.InsertBytes:
            {
                int count = 1 + m.B % 16;
                var bytes = new byte[count];
                // Seeding from C makes the inserted bytes repeatable.
                new Random(m.C).NextBytes(bytes);
                data.InsertRange(m.A % (n + 1), bytes);
                break;
            }

            case MutationKind.DeleteBytes when n > 0:
            {
                int at = m.A % n;
                data.RemoveRange(at, Math.Min(1 + m.B % 32, n - at));
                break;
            }

            case MutationKind.RewriteInt32 when n >= 4:
            {
                // Leaves room for four bytes: n = 10 gives offsets 0 to 6.
                int at = m.A % (n - 3);
                // One choice in three lies within 4 of the file's length, so n = 100 gives 96 to
                // 104; the rest come from the table. The value is written low byte first.
                int value = m.B % 3 == 0 ? n + (m.C % 9) - 4 : Interesting[m.C % Interesting.Length];
                for (int i = 0; i < 4; i++)
                {
                    data[at + i] = (byte)(value >> (8 * i));
                }

                break;
            }

            case MutationKind.RewriteLengthPrefix:
                RewriteLengthPrefix(data, m);
                break;
            case MutationKind.SpliceRecords when corpus.Count > 0:
            {
                byte[] donor = corpus[m.A % corpus.Count];
                if (donor.Length == 0)
                {
                    break;
                }

                int from = NextRecordStart(donor, m.B % donor.Length);
                int count = Math.Min(1 + m.C % 256, donor.Length - from);
                int to = NextRecordStart(data, n == 0 ? 0 : m.D % n);
                // Up to 63 bytes give way to the donor's, so a splice may replace or purely
                // insert. In an empty file both to and cut are 0.
                int cut = Math.Min(m.D % 64, n - to);
                data.RemoveRange(to, cut);
                data.InsertRange(to, donor.AsSpan(from, count).ToArray());
                break;
            }

            case MutationKind.RepeatRecords when n > 0:
            {
                int from = NextRecordStart(data, m.A % n);
                int count = Math.Min(1 + m.B % 128, n - from);
                // Copied before inserting, since the list shifts. The loop adds one to three
                // copies right after the original.
                byte[] chunk = data.GetRange(from, count).ToArray();
                for (int i = 0; i <= m.C % 3; i++)
                {
                    data.InsertRange(from + count, chunk);
                }

                break;
            }
        }
    }

    // Member and class names are strings with a 7-bit length prefix; find one at or after the chosen place.
    private static void RewriteLengthPrefix(List<byte> data, Mutation m)
    {
        int n = data.Count;
        if (n < 2)
        {
            return;
        }

        for (int k = 0; k < n; k++)
        {
            // A can be near int.MaxValue, so the sum is made in long to avoid overflow. The search
            // wraps round, and n - 1 leaves at least one byte after the prefix.
            int at = (int)(((long)m.A + k) % (n - 1));
            int len = data[at];
            if (len is < 1 or > 127 || at + 1 + len > n || !IsName(data, at + 1, len))
            {
                continue;
            }

            // The name's own bytes stay as they are, so the prefix no longer matches them. For len
            // 6, case 1 with C % 8 = 2 writes 9, and case 2 with C % 4 = 1 writes 4.
            switch (m.B % 5)
            {
                case 0: data[at] = 0; break;
                case 1: data[at] = (byte)Math.Min(127, len + 1 + m.C % 8); break;
                case 2: data[at] = (byte)Math.Max(0, len - 1 - m.C % 4); break;
                // Both bytes carry no value bits, so the name's first character ends the prefix:
                // 'A' (65) reads as 65 * 16384 = 1064960.
                case 3: data[at] = 0x80; data.Insert(at + 1, 0x80); break; // a prefix with continuation bytes
                default: data[at] = 0xFF; data.InsertRange(at + 1, [0xFF, 0xFF, 0xFF, 0x0F]); break; // beyond any length
            }

            return;
        }
    }

    /// <summary>
    /// Accepts printable ASCII only. The caller has already checked that the range lies inside the
    /// data.
    /// </summary>
    private static bool IsName(List<byte> data, int start, int len)
    {
        for (int i = start; i < start + len; i++)
        {
            byte b = data[i];
            if (b is < 0x20 or > 0x7E)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// The byte at from itself can match. With no match from is returned, so a valid index stays
    /// valid.
    /// </summary>
    private static int NextRecordStart(IReadOnlyList<byte> data, int from)
    {
        for (int i = from; i < data.Count; i++)
        {
            if (Array.IndexOf(RecordStarts, data[i]) >= 0)
            {
                return i;
            }
        }

        return from;
    }
}
