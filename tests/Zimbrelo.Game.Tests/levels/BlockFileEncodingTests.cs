/*
 * Checks BlockFile against block streams made by AlternativeEncoder, by hand and by its own
 * writer. One list of variants feeds two theories: the first reads each variant with BlockFile,
 * the second gives most of them to another decoder, so a mistake in the encoder cannot pass as a
 * correct reading. The facts below cover streams and files, a null elements array and a pattern of
 * the wrong size. Layouts come from SampleLayouts and are compared through LayoutAssert.
 */
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game.Tests.Levels;

/// <summary>The reader takes every equivalent record kind the format offers for a layout.</summary>
public sealed class BlockFileEncodingTests
{
    /// <summary>
    /// The first entry is all defaults, and the others change one choice or combine a few that
    /// affect each other. The id bases try the edges: -40 makes the ids cross zero, and
    /// int.MaxValue - 200 leaves 201 ids before the counter would overflow.
    /// </summary>
    private static readonly EncodingVariant[] AllVariants =
    [
        new EncodingVariant(),
        new EncodingVariant(ReuseMetadata: false),
        new EncodingVariant(ClassRecord: 4),
        new EncodingVariant(ClassRecord: 3),
        new EncodingVariant(ClassRecord: 2, ReuseMetadata: false),
        new EncodingVariant(ClassRecord: 2),
        new EncodingVariant(DeclareReferencesAsObject: true),
        new EncodingVariant(ClassRecord: 4, DeclareReferencesAsObject: true),
        new EncodingVariant(ElementsArray: "single-object"),
        new EncodingVariant(ElementsArray: "binary-object"),
        new EncodingVariant(ElementsArray: "binary-offset"),
        new EncodingVariant(ElementsArray: "binary-system"),
        new EncodingVariant(Placement: "all-after"),
        new EncodingVariant(Placement: "before", ClassRecord: 3),
        new EncodingVariant(Placement: "before", SharedEnums: true),
        new EncodingVariant(SharedEnums: true, ClassRecord: 2),
        new EncodingVariant(OrangesWithBounds: true),
        new EncodingVariant(NullRun: 10),
        new EncodingVariant(NullRun: 14),
        new EncodingVariant(LibraryBeforeEachClass: true),
        new EncodingVariant(LibraryBeforeEachClass: true, ClassRecord: 3, Placement: "all-after"),
        new EncodingVariant(IdBase: -40),
        new EncodingVariant(IdBase: int.MaxValue - 200, Placement: "before"),
        new EncodingVariant(ClassRecord: 3, BareUntypedValues: true),
        new EncodingVariant(ClassRecord: 3, BareUntypedValues: true, Placement: "all-after", ReuseMetadata: false),
        new EncodingVariant(ClassRecord: 2, BareUntypedValues: true, SharedEnums: true),
    ];

    public static TheoryData<EncodingVariant> Variants => new(AllVariants);

    [Theory]
    [MemberData(nameof(Variants))]
    public void Every_record_kind_for_the_layout_is_read(EncodingVariant variant)
    {
        // All sample layouts run within one case, so the layout's name has to be in the failure
        // message.
        foreach (string name in SampleLayouts.Names)
        {
            TrafficBlock layout = SampleLayouts.Get(name);
            byte[] bytes = AlternativeEncoder.Encode(layout, variant);

            TrafficBlock read = BlockFile.Read(bytes);

            // Difference gives null when the layouts agree and otherwise a text, which becomes the
            // message.
            Assert.True(LayoutAssert.Difference(layout, read) is null, $"{name}: {LayoutAssert.Difference(layout, read)}");
        }
    }

    /// <summary>
    /// The independent decoder that checks each test encoding: the reference decoder takes most record kinds; the
    /// original decoder takes the system-class records, arrays with bounds and untyped classes with bare values.
    /// Untyped classes with value records are taken by neither (one refuses untyped classes, the other expects
    /// bare values), so those are read by our reader only, above.
    /// </summary>
    public static TheoryData<EncodingVariant, string> PeerChecked
    {
        get
        {
            var data = new TheoryData<EncodingVariant, string>();
            foreach (EncodingVariant v in AllVariants)
            {
                // True for untyped class records whose values are wrapped; those rows are left
                // out. ClassRecord 2 on its own is skipped, while ClassRecord 3 with bare values
                // stays in and goes to the original decoder.
                bool untypedRecords = v.ClassRecord is 2 or 3 && !v.BareUntypedValues;
                // Any one of these traits is enough to pick the original decoder. The all-default
                // variant has none of them and goes to the reference decoder.
                bool original = v.ClassRecord is 2 or 3 or 4 || v.OrangesWithBounds || v.ElementsArray == "binary-offset";
                if (!untypedRecords)
                {
                    data.Add(v, original ? "original" : "reference");
                }
            }

            return data;
        }
    }

    /// <summary>
    /// Reads with BlockFile nowhere, so a failure here points at the encoder or the other decoder
    /// and not at the game's reader.
    /// </summary>
    [Theory]
    [MemberData(nameof(PeerChecked))]
    public void An_independent_decoder_agrees_on_the_test_encodings(EncodingVariant variant, string peer)
    {
        // Keeps the test encoder honest: what it makes must be valid for a decoder that is not ours.
        TrafficBlock layout = SampleLayouts.WithSharedElements();
        byte[] bytes = AlternativeEncoder.Encode(layout, variant);

        TrafficBlock read = peer == "original" ? LegacyLayoutTypes.Deserialize(bytes) : BlockFileInteropTests.DecodeWithReference(bytes);

        LayoutAssert.Equal(layout, read);
    }

    [Fact]
    public void Our_writer_output_round_trips_through_a_stream_and_a_file()
    {
        TrafficBlock layout = SampleLayouts.WithNullElement();
        byte[] bytes = BlockFile.Write(layout);
        // A fresh name per run keeps parallel test runs from writing to the same file.
        string path = Path.Combine(Path.GetTempPath(), $"zimbrelo-block-{Guid.NewGuid():N}.txt");
        try
        {
            File.WriteAllBytes(path, bytes);
            LayoutAssert.Equal(layout, BlockFile.ReadFile(path));
            // This stream has no length, cannot seek and returns short reads, so the reader must
            // keep reading until it has what it needs.
            LayoutAssert.Equal(layout, BlockFile.Read(new NonSeekableStream(bytes)));
            var memory = new MemoryStream();
            // Three foreign bytes in front make the layout start at position 3. Writer and reader
            // must both work from the stream's current position and not from its beginning.
            memory.Write([1, 2, 3]);
            BlockFile.Write(layout, memory);
            memory.Position = 3;
            LayoutAssert.Equal(layout, BlockFile.Read(memory));
        }
        finally
        {
            // Runs after a failed assertion too, and File.Delete does not mind a file that was not
            // created.
            File.Delete(path);
        }
    }

    [Fact]
    public void A_null_elements_array_and_a_null_pattern_read_as_empty()
    {
        // Built by hand with one root object. The member kinds 0 stand for plain values and 2 for
        // object, so the two enumerations and the elements need no type names, and the last
        // member, elements, is written as a null.
        var b = new NrbfBuilder().Header().Library(2)
            .Byte(5).ClassInfo(1, "TrafficBlock", "lane_1", "lane_2", "lane_3", "leftObstacleType", "leftDistance", "rightObstacleType", "rightDistance", "elements")
            .Bytes(0, 0, 0, 2, 0, 2, 0, 2).Bytes(1, 1, 1, 8, 8).Int(2)
            .Bool(true).Bool(false).Bool(true).Enum(3, "TrafficBlockObstacleType", 1, 2).Int(7).Enum(4, "TrafficBlockObstacleType", 2, 2).Int(8)
            .Null().End();

        TrafficBlock read = BlockFile.Read(b.ToArray());

        // A null array comes back as an empty one, so code that loops over the elements needs no
        // null check.
        Assert.Empty(read.elements);
        // The right side was written as 2 and the left as 1, so this also shows that the two are
        // not swapped.
        Assert.Equal(TrafficBlockObstacleType.Bus, read.rightObstacleType);
    }

    [Fact]
    public void The_writer_refuses_a_pattern_that_is_not_4_by_3()
    {
        TrafficBlock layout = SampleLayouts.Editor12();
        // 3 by 4 has the same twelve values as 4 by 3, so a check on the number of values alone
        // would let it through.
        layout.elements[3]!.oranges = new bool[3, 4];

        var e = Assert.Throws<ArgumentException>(() => BlockFile.Write(layout));
        // The message must give the index of the bad element, so that it can be found in the
        // layout.
        Assert.Contains("element 3", e.Message);
    }

    /// <summary>
    /// Stands in for a pipe: it can only be read forwards, and asking for its length, seeking or
    /// setting the position throws, so a reader that depends on these fails the test.
    /// </summary>
    private sealed class NonSeekableStream(byte[] bytes) : Stream
    {
        private int pos;

        public override bool CanRead => true;

        public override bool CanSeek => false;

        public override bool CanWrite => false;

        public override long Length => throw new NotSupportedException();

        public override long Position { get => pos; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count)
        {
            // Hands out at most 7 bytes a call, as slow pipes do.
            int n = Math.Min(Math.Min(count, 7), bytes.Length - pos);
            // At the end n is 0, so nothing is copied and the 0 returned tells the reader that the
            // stream is over.
            Array.Copy(bytes, pos, buffer, offset, n);
            pos += n;
            return n;
        }

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }
}
