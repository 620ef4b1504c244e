/*
 * Feeds broken byte arrays to BlockFile.Read and checks that each ends in a BlockFileException
 * with a fitting reason and an offset inside the input. Named cases come from the Cases table,
 * built with NrbfBuilder and three helpers: Root writes a block record with replaceable parts,
 * OneElement wraps Root to add one cell, and ElementRecord writes the cell itself. Other tests cut
 * a file at each length, overwrite single bytes, or read a stream that has no end. Object ids are
 * set by hand, so a new case must keep clear of those the helpers use.
 */
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game.Tests.Levels;

/// <summary>Broken and hostile files end in a <see cref="BlockFileException"/> naming what was found and where.</summary>
public sealed class BlockFileHostileInputTests
{
    /// <summary>
    /// Order matters: Root writes its type table and its values in this order without names, so
    /// moving a name here shifts them against each other. Some cases cut the list with [..7], which
    /// drops elements, to leave one member out or to put a wrong name in the eighth place.
    /// </summary>
    private static readonly string[] RootMembers =
        ["lane_1", "lane_2", "lane_3", "leftObstacleType", "leftDistance", "rightObstacleType", "rightDistance", "elements"];

    /// <summary>
    /// ElementRecord writes one value per name in this order, so this list and that chain of calls
    /// must change together.
    /// </summary>
    private static readonly string[] ElementMembers =
        ["create", "obstacleType", "obstacleMovement", "line", "column", "distanceToPlay", "direction", "oranges", "zOffset", "length", "speed"];

    /// <summary>
    /// Maps a case name to a builder, a text the reason must contain and the expected offset, where
    /// -1 leaves the exact place unchecked. The header takes 17 bytes, one record byte and four
    /// Int32 values, so the major version sits at 1 + 4 + 4 = 9, and the string length in a library
    /// record at 17 + 1 + 4 = 22. The library record named G takes 7 bytes, which puts a class name
    /// at 17 + 7 + 1 + 4 = 29 and the member count after TrafficBlock at 29 + 13 = 42.
    /// </summary>
    private static readonly Dictionary<string, (Func<byte[]> Make, string Reason, int Offset)> Cases = new()
    {
        ["empty file"] = (() => [], "empty file", 0),
        ["text, not a header"] = (() => "lane_1=true lane_2=false"u8.ToArray(), "not a serialization header", 0),
        ["header cut short"] = (() => [0, 1, 0, 0, 0, 255], "not a serialization header", 0),
        ["version 2.0"] = (() => new NrbfBuilder().Header(major: 2).End().ToArray(), "format version 2.0", 9),
        ["undefined record type"] = (() => new NrbfBuilder().Header().Byte(19).ToArray(), "undefined record type 19 where a top-level record is expected", 17),
        ["method call record"] = (() => new NrbfBuilder().Header().Byte(21).Int(0).ToArray(), "a method call", 17),
        ["no message end"] = (() => Root().ToArray()[..^1], "file ends", -1),
        ["bytes after the end"] = (() => [.. Root().ToArray(), 0, 0], "2 bytes after the end", -1),
        ["string longer than the file"] = (() => new NrbfBuilder().Header().Byte(12).Int(2).Bytes(0xFF, 0xFF, 0xFF, 0xFF, 0x07).ToArray(), "only 0 bytes are left", 22),
        ["string length past 31 bits"] = (() => new NrbfBuilder().Header().Byte(12).Int(2).Bytes(0xFF, 0xFF, 0xFF, 0xFF, 0x0F).ToArray(), "31 bits", 22),
        ["root never defined"] = (() => new NrbfBuilder().Header(rootId: 42).Library(2).End().ToArray(), "root object 42", 1),
        ["element where the block is expected"] = (() => new NrbfBuilder().Header(rootId: 5).Library(2).Bytes(ElementRecord(5)).Oranges(20).End().ToArray(), "root object 5 is TrafficBlockElement; TrafficBlock expected", -1),
        ["unexpected class name"] = (() => new NrbfBuilder().Header().Library(2, "G").Byte(3).ClassInfo(1, "Foo").Int(2).End().ToArray(), "unexpected class 'Foo'", 29),
        ["a name with a quote and a line break"] = (() => new NrbfBuilder().Header().Library(2, "G").Byte(3).ClassInfo(1, "Fo'o\nBar").Int(2).End().ToArray(), @"unexpected class 'Fo\'o\u000aBar'", 29),
        ["class name with a namespace"] = (() => new NrbfBuilder().Header().Library(2, "G").Byte(3).ClassInfo(1, "Zimbrelo.Game.Levels.TrafficBlock").Int(2).End().ToArray(), "unexpected class 'Zimbrelo.Game.Levels.TrafficBlock'", 29),
        ["a member missing"] = (() => new NrbfBuilder().Header().Library(2, "G").Byte(3).ClassInfo(1, "TrafficBlock", RootMembers[..7]).ToArray(), "with 7 members", 42),
        ["an unknown member"] = (() => new NrbfBuilder().Header().Library(2).Byte(3).ClassInfo(1, "TrafficBlock", [.. RootMembers[..7], "lane_4"]).ToArray(), "no member 'lane_4'", -1),
        ["a member named twice"] = (() => new NrbfBuilder().Header().Library(2).Byte(3).ClassInfo(1, "TrafficBlock", [.. RootMembers[..7], "lane_1"]).ToArray(), "'lane_1' of TrafficBlock named twice", -1),
        ["an Int32 member declared Single"] = (() => Root(leftDistanceType: 11).ToArray(), "'leftDistance' of TrafficBlock declared as Single; Int32 expected", -1),
        ["an enumeration declared as another class"] = (() => Root(leftEnumName: "TrafficBlockDirection").ToArray(), "declared as class 'TrafficBlockDirection'", -1),
        ["an untyped member of the wrong primitive"] = (() => new NrbfBuilder().Header().Library(2).Byte(3).ClassInfo(1, "TrafficBlock", RootMembers).Int(2).Byte(8).Byte(8).Int(1).ToArray(), "'lane_1' holds Int32; Boolean expected", -1),
        ["Boolean value 2"] = (() => Root(lane1: 2).ToArray(), "Boolean value 2", -1),
        ["null for an enumeration"] = (() => Root(leftEnum: b => b.Null()).ToArray(), "null where TrafficBlockObstacleType ('leftObstacleType')", -1),
        ["a raw Int32 for an enumeration"] = (() => Root(leftEnum: b => b.Byte(8).Byte(8).Int(1)).ToArray(), "a primitive value (record type 8)", -1),
        ["a block nested inside a block"] = (() => Root(leftEnum: b => b.Bytes(Root(id: 7, bare: true).ToArray())).ToArray(), "TrafficBlock where TrafficBlockObstacleType is expected", -1),
        ["metadata reused from nothing"] = (() => Root(leftEnum: b => b.Byte(1).Int(3).Int(99).Int(0)).ToArray(), "metadata of object 99", -1),
        ["metadata reused from an array"] = (() => Root(elements: b => b.Reference(5), tail: b => b.Oranges(6).Byte(1).Int(8).Int(6).Int(0)).End().ToArray(), "which is a 4 × 3 Boolean array, not a class record", -1),
        ["undefined library"] = (() => new NrbfBuilder().Header().Byte(3).ClassInfo(1, "TrafficBlock", RootMembers).Int(5).ToArray(), "library id 5 is not defined", -1),
        ["library defined twice"] = (() => new NrbfBuilder().Header().Library(2).Library(2).ToArray(), "library id 2 defined twice", -1),
        ["dangling reference"] = (() => Root(elements: b => b.Reference(77)).End().ToArray(), "object 77, which is never defined", -1),
        ["array that holds itself"] = (() => Root(elements: b => b.Reference(5), tail: b => b.Byte(16).Int(5).Int(1).Reference(5)).End().ToArray(), "object 5 is an array of TrafficBlockElement where TrafficBlockElement is expected", -1),
        ["object id used twice"] = (() => Root(rightEnum: b => b.Byte(1).Int(3).Int(3).Int(0)).ToArray(), "object id 3 defined twice (first at byte", -1),
        ["negative array length"] = (() => Root(elements: b => b.Reference(5), tail: b => b.Byte(16).Int(5).Int(-1)).ToArray(), "negative array length -1", -1),
        ["millions of elements"] = (() => Root(elements: b => b.Reference(5), tail: b => b.Byte(7).Int(5).Byte(0).Int(1).Int(5_000_000).Byte(2).Byte(14).Int(5_000_000)).End().ToArray(), "an array of 5000000 elements", -1),
        ["a huge primitive array"] = (() => Root(elements: b => b.Reference(5), tail: b => b.Byte(15).Int(5).Int(100_000_000).Byte(1)).ToArray(), "single-dimensional Boolean array", -1),
        ["a null run past the array"] = (() => Root(elements: b => b.Reference(5), tail: b => b.Byte(16).Int(5).Int(3).Byte(13).Byte(4)).End().ToArray(), "a run of 4 nulls with 3 items left", -1),
        ["a string where a cell is expected"] = (() => Root(elements: b => b.Reference(5), tail: b => b.Byte(16).Int(5).Int(1).Byte(6).Int(6).Str("car")).End().ToArray(), "a string (record type 6) where TrafficBlockElement is expected", -1),
        ["a jagged array"] = (() => Root(elements: b => b.Reference(5), tail: b => b.Byte(7).Int(5).Byte(1).Int(1).Int(1).Byte(7).Byte(1)).ToArray(), "a jagged array", -1),
        ["rank 3"] = (() => Root(elements: b => b.Reference(5), tail: b => b.Byte(7).Int(5).Byte(2).Int(3)).ToArray(), "rank 3", -1),
        ["non-zero lower bound"] = (() => Root(elements: b => b.Reference(5), tail: b => b.Byte(7).Int(5).Byte(3).Int(1).Int(1).Int(1)).ToArray(), "lower bound 1", -1),
        ["an array of another class"] = (() => Root(elements: b => b.Reference(5), tail: b => b.Byte(7).Int(5).Byte(0).Int(1).Int(1).Byte(4).Str("TrafficBlock").Int(2)).ToArray(), "an array of class 'TrafficBlock'", -1),
        ["oranges 3 × 4"] = (() => OneElement(b => b.Byte(7).Int(20).Byte(2).Int(2).Int(3).Int(4).Bytes(0, 1)).ToArray(), "an orange array of 3 × 4 Boolean; 4 × 3 Boolean expected", -1),
        ["oranges of Int32"] = (() => OneElement(b => b.Byte(7).Int(20).Byte(2).Int(2).Int(4).Int(3).Bytes(0, 8)).ToArray(), "an orange array of 4 × 3 Int32", -1),
        ["oranges single-dimensional"] = (() => OneElement(b => b.Byte(15).Int(20).Int(12).Byte(1)).ToArray(), "single-dimensional Boolean array", -1),
        ["oranges cut short"] = (() => OneElement(b => b.Byte(7).Int(20).Byte(2).Int(2).Int(4).Int(3).Bytes(0, 1, 1, 0)).ToArray()[..^1], "file ends inside the Boolean value", -1),
        ["a cell where the pattern is expected"] = (() => OneElement(b => b.Bytes(ElementRecord(20, orangesRef: 20))).ToArray(), "object 20 is TrafficBlockElement where a 4 × 3 Boolean array ('oranges') is expected", -1),
    };

    /// <summary>
    /// Hands out only the names, and the test looks up the rest. The table is filled through the
    /// dictionary's indexer, so a second entry with the same name replaces the first without an
    /// error, and that case is lost.
    /// </summary>
    public static TheoryData<string> CaseNames => new(Cases.Keys);

    /// <summary>
    /// Small files can claim huge sizes. A string length holds seven bits per byte, so FF FF FF FF
    /// 07 means 28 + 3 = 31 set bits, the largest Int32, while 0F as the last byte makes 32 bits.
    /// In the case with millions of elements, a single null-run record stands for all 5,000,000
    /// items.
    /// </summary>
    [Theory]
    [MemberData(nameof(CaseNames))]
    public void Hostile_file_is_a_clear_error(string name)
    {
        (Func<byte[]> make, string reason, int offset) = Cases[name];
        byte[] bytes = make();

        // Assert.Throws wants exactly this type, so an IndexOutOfRangeException or
        // OutOfMemoryException from the reader fails the case.
        var e = Assert.Throws<BlockFileException>(() => BlockFile.Read(bytes));

        Assert.Contains(reason, e.Reason);
        // The upper bound is included because a file that stops too early can be reported just
        // past its last byte. For the empty file both bounds are 0.
        Assert.InRange(e.Offset, 0, Math.Max(0, bytes.Length));
        if (offset >= 0)
        {
            Assert.Equal(offset, e.Offset);
        }

        // The message must carry the same offset as the property, so a log that holds only the
        // message still tells the place.
        Assert.Contains($"at byte {e.Offset}", e.Message);
    }

    /// <summary>
    /// Cuts one written file at each length from 0 to Length - 1. The full length is left out,
    /// since that is the one prefix that has to read.
    /// </summary>
    [Fact]
    public void Every_truncation_of_a_real_file_is_an_error()
    {
        byte[] bytes = BlockFile.Write(SampleLayouts.WithSharedElements());
        for (int n = 0; n < bytes.Length; n++)
        {
            // The span ends at the cut, so the reader cannot see the bytes after it, and n is the
            // highest offset it may report.
            var e = Assert.Throws<BlockFileException>(() => BlockFile.Read(bytes.AsSpan(0, n)));
            Assert.InRange(e.Offset, 0, n);
        }
    }

    /// <summary>
    /// Both outcomes of a read are accepted, because a change may only alter a value, such as a
    /// distance, and leave a well-formed file. Any exception other than BlockFileException passes
    /// the catch and fails the test.
    /// </summary>
    [Fact]
    public void Every_single_byte_change_reads_or_is_an_error()
    {
        // Each byte of an old-encoder file set to values that hit lengths, tags and ids; nothing else may escape.
        byte[] original = LegacyLayoutTypes.Serialize(SampleLayouts.WithNullElement());
        byte[] values = [0, 1, 2, 7, 8, 12, 0x7F, 0x80, 0xFE, 0xFF];
        byte[] bytes = (byte[])original.Clone();
        int rejected = 0;
        for (int i = 0; i < bytes.Length; i++)
        {
            foreach (byte v in values)
            {
                // The value may equal the byte already there, in which case the unchanged file is
                // read.
                bytes[i] = v;
                try
                {
                    BlockFile.Read(bytes);
                }
                catch (BlockFileException e)
                {
                    Assert.InRange(e.Offset, 0, bytes.Length);
                    rejected++;
                }
            }

            // Puts the byte back before moving on, so no input differs from the file in more than
            // one place.
            bytes[i] = original[i];
        }

        // Ten values per position make 10 × Length reads, so this bound asks for more than one in
        // ten to be rejected. Without it, a reader that accepted nearly everything would pass the
        // loop above.
        Assert.True(rejected > bytes.Length, "most changes should be caught");
    }

    /// <summary>
    /// A reader that first copied the whole stream would not return here, so the test ends only if
    /// Read gives up at some limit.
    /// </summary>
    [Fact]
    public void An_oversized_stream_is_refused_without_reading_it_all()
    {
        var e = Assert.Throws<BlockFileException>(() => BlockFile.Read(new EndlessStream()));

        Assert.Contains("more than", e.Reason);
    }

    /// <summary>A typed root record with one knob per member under test; the elements array is id 5 when given.</summary>
    private static NrbfBuilder Root(
        int id = 1,
        byte lane1 = 1,
        byte leftDistanceType = 8,
        string leftEnumName = "TrafficBlockObstacleType",
        Action<NrbfBuilder>? leftEnum = null,
        Action<NrbfBuilder>? rightEnum = null,
        Action<NrbfBuilder>? elements = null,
        Action<NrbfBuilder>? tail = null,
        bool bare = false)
    {
        // Ids in use are the root's own id, 2 for the library, and 3 and 4 for the obstacle types
        // of the two sides.
        var b = new NrbfBuilder();
        // A bare record goes inside a file that already has its header and library 2. Writing the
        // library again would raise the error for a library defined twice instead of the one under
        // test.
        if (!bare)
        {
            b.Header(id).Library(2);
        }

        // The eight tag bytes give each member's kind, 0 for a primitive and 4 for a class. Their
        // details follow in the same order: a primitive type byte, or a class name with its
        // library id. The lone Int(2) is the library of the block class itself. Since the types
        // are declared up front, the primitive values carry no tags. A leftDistanceType of 11
        // therefore changes only the declaration to Single, while the value below is still written
        // as an Int32.
        b.Byte(5).ClassInfo(id, "TrafficBlock", RootMembers)
            .Bytes(0, 0, 0, 4, 0, 4, 0, 4)
            .Bytes(1, 1, 1).Str(leftEnumName).Int(2).Byte(leftDistanceType).Str("TrafficBlockObstacleType").Int(2).Byte(8).Str("TrafficBlockElement[]").Int(2)
            .Int(2)
            .Byte(lane1).Bool(false).Bool(true);
        // A replacement has to write the whole member, because nothing here marks where a member
        // starts or ends. If it wrote nothing, the reader would take the distance that follows for
        // the start of a record.
        if (leftEnum is null)
        {
            b.Enum(3, "TrafficBlockObstacleType", 1, 2);
        }
        else
        {
            leftEnum(b);
        }

        b.Int(10);
        if (rightEnum is null)
        {
            b.Enum(4, "TrafficBlockObstacleType", 2, 2);
        }
        else
        {
            rightEnum(b);
        }

        b.Int(20);
        // Cases mostly pass Reference(5) here and write array 5 in tail, since a reference may
        // come before the object it names.
        if (elements is null)
        {
            b.Null();
        }
        else
        {
            elements(b);
        }

        tail?.Invoke(b);
        // Only a plain file is closed here. A case that passes elements or tail calls End itself
        // if it needs one, and a bare record must not close the file around it.
        if (elements is null && tail is null && !bare)
        {
            b.End();
        }

        return b;
    }

    /// <summary>A root with one cell (id 10) whose pattern is object 20, written by <paramref name="oranges"/>.</summary>
    private static NrbfBuilder OneElement(Action<NrbfBuilder> oranges) =>
        Root(elements: b => b.Reference(5), tail: b =>
        {
            // Array 5 has a length of one, and the cell record that follows is its only item.
            // Object 20 is written after it, so the cell's reference points forward.
            b.Byte(16).Int(5).Int(1).Bytes(ElementRecord(10));
            oranges(b);
            // The case with oranges cut short removes this end byte with [..^1]. Left in place, it
            // would be read as the third of the twelve Booleans, and the file would not end inside
            // the pattern.
            b.End();
        });

    /// <summary>An untyped cell record whose pattern is a reference to <paramref name="orangesRef"/>.</summary>
    private static byte[] ElementRecord(int id, int orangesRef = 20)
    {
        // With no type table, each primitive carries its own tags: 8 for the record, then the type
        // (1 Boolean, 8 Int32, 11 Single), then the value. The enumerations take id + 1 to id + 3,
        // so cell 10 uses ids 10 to 13 and stays clear of pattern 20.
        var b = new NrbfBuilder().Byte(3).ClassInfo(id, "TrafficBlockElement", ElementMembers).Int(2)
            .Byte(8).Byte(1).Bool(true)
            .Enum(id + 1, "TrafficBlockObstacleType", 1, 2)
            .Enum(id + 2, "TrafficBlockObstacleMovement", 1, 2)
            .Byte(8).Byte(8).Int(1)
            .Byte(8).Byte(8).Int(2)
            .Byte(8).Byte(11).Single(50)
            .Enum(id + 3, "TrafficBlockDirection", 0, 2)
            .Reference(orangesRef)
            .Byte(8).Byte(8).Int(0)
            .Byte(8).Byte(8).Int(0)
            .Byte(8).Byte(8).Int(12);
        // Passing 20 for both id and orangesRef makes the cell name itself as its pattern, which
        // puts an object of the wrong kind there.
        return b.ToArray();
    }

    /// <summary>
    /// Hides its size: Length throws and seeking is refused, so a reader that asks for the length
    /// instead of counting fails with NotSupportedException.
    /// </summary>
    private sealed class EndlessStream : Stream
    {
        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => 0; set => throw new NotSupportedException(); }

        /// <summary>
        /// Fills the whole request with zeros. A return of 0 would mark the end of the stream, and
        /// a request for one byte or more never gets it.
        /// </summary>
        public override int Read(byte[] buffer, int offset, int count)
        {
            Array.Clear(buffer, offset, count);
            return count;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
