/*
 * Generates random layouts with CsCheck and passes them through four pairings: our writer with our
 * reader, AlternativeEncoder with our reader, the old encoder with our reader, and our writer with
 * the reference decoder. The generators build on each other, from patterns and numbers to cells
 * and then whole layouts. LayoutAssert.Difference compares the two ends and returns null when they
 * match, or else a text that becomes the failure message. Static fields are set in the order they
 * are written, so a generator must stand below the ones it uses.
 */
using CsCheck;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game.Tests.Levels;

/// <summary>Random layouts survive every encoder and decoder pairing unchanged.</summary>
public sealed class BlockFilePropertyTests
{
    /// <summary>
    /// Fills the 4 × 3 pattern row by row from twelve bits: bit 7 goes to row 7 / 3 = 2, column 7 %
    /// 3 = 1.
    /// </summary>
    internal static readonly Gen<bool[,]> GenOranges = Gen.Bool.Array[12].Select(bits =>
    {
        var o = new bool[4, 3];
        for (int k = 0; k < 12; k++)
        {
            o[k / 3, k % 3] = bits[k];
        }

        return o;
    });

    // Mostly the editor's values, sometimes anything an Int32 can hold.
    private static readonly Gen<int> GenEnumValue = Gen.Frequency((6, Gen.Int[0, 9]), (1, Gen.Int));

    /// <summary>
    /// Four times in five a whole number from 0 to 400, otherwise a float from the full generator,
    /// so values with fractions are tried as well.
    /// </summary>
    private static readonly Gen<float> GenDistance = Gen.Frequency((4, Gen.Int[0, 400].Select(i => (float)i)), (1, Gen.Float));

    /// <summary>
    /// The casts accept numbers that no enumeration member has, so encoders and readers must carry
    /// such values through unchanged.
    /// </summary>
    internal static readonly Gen<TrafficBlockElement> GenElement =
        Gen.Select(Gen.Bool, Gen.Int.Array[6], GenEnumValue.Array[3], GenDistance, GenOranges, (create, ints, enums, distance, oranges) =>
            new TrafficBlockElement(oranges)
            {
                create = create,
                obstacleType = (TrafficBlockObstacleType)enums[0],
                obstacleMovement = (TrafficBlockObstacleMovement)enums[1],
                line = ints[0],
                column = ints[1],
                distanceToPlay = distance,
                direction = (TrafficBlockDirection)enums[2],
                zOffset = ints[3],
                length = ints[4],
                speed = ints[5],
            });

    // Cell slots: 0 new cell, 1 null, 2 the same object as an earlier cell.
    internal static readonly Gen<TrafficBlock> GenLayout =
        Gen.Select(Gen.Bool.Array[3], Gen.Int.Array[2], GenEnumValue.Array[2], GenElement.Array[0, 12], Gen.Int[0, 9].Array[12],
            (lanes, distances, sides, cells, shapes) =>
            {
                // The generator gives 0 to 12 cells, so the empty array is covered, and the twelve
                // shapes are enough for any length.
                var elements = new TrafficBlockElement?[cells.Length];
                for (int i = 0; i < cells.Length; i++)
                {
                    // Shape 0 leaves the slot null. Shape 1 copies the reference from slot 1 % i,
                    // which is slot 0 for i = 1 and slot 1 for a later i; that slot may itself be
                    // null. The other shapes, and shape 1 at the first slot, use the new cell. The
                    // guard on i also prevents a division by zero.
                    elements[i] = shapes[i] switch
                    {
                        0 => null,
                        1 when i > 0 => elements[shapes[i + 0] % i],
                        _ => cells[i],
                    };
                }

                return new TrafficBlock
                {
                    lane_1 = lanes[0],
                    lane_2 = lanes[1],
                    lane_3 = lanes[2],
                    leftObstacleType = (TrafficBlockObstacleType)sides[0],
                    leftDistance = distances[0],
                    rightObstacleType = (TrafficBlockObstacleType)sides[1],
                    rightDistance = distances[1],
                    elements = elements,
                };
            });

    /// <summary>
    /// The arguments are matched by position and the five flags are spread among them, so swapping
    /// two flags still compiles but changes which variants are tried.
    /// </summary>
    private static readonly Gen<EncodingVariant> GenVariant =
        Gen.Select(Gen.OneOfConst<byte>(2, 3, 4, 5), Gen.Bool.Array[5], Gen.OneOfConst("binary-class", "binary-object", "binary-offset", "binary-system", "single-object"),
            Gen.OneOfConst("after", "all-after", "before"), Gen.OneOfConst<byte>(10, 13, 14), Gen.Int[1, 1000],
            (record, flags, array, placement, nullRun, idBase) => new EncodingVariant(record, flags[0], flags[1], array, placement, flags[2], flags[3], nullRun, flags[4], idBase));

    /// <summary>
    /// CsCheck runs samples on several threads, so the body must keep its state local.
    /// </summary>
    [Fact]
    public void Our_writer_and_reader_round_trip_random_layouts()
    {
        GenLayout.Sample(layout =>
        {
            TrafficBlock read = BlockFile.Read(BlockFile.Write(layout));
            string? d = LayoutAssert.Difference(layout, read);
            Assert.True(d is null, d);
        }, iter: 2000);
    }

    [Fact]
    public void Random_layouts_in_random_record_kinds_read_back_equal()
    {
        Gen.Select(GenLayout, GenVariant).Sample((layout, variant) =>
        {
            TrafficBlock read = BlockFile.Read(AlternativeEncoder.Encode(layout, variant));
            string? d = LayoutAssert.Difference(layout, read);
            // Puts the variant in the message, because the layout alone does not tell which
            // encoding failed.
            Assert.True(d is null, $"{variant}: {d}");
        }, iter: 1000);
    }

    [Fact]
    public void Random_layouts_from_the_old_encoder_read_back_equal()
    {
        GenLayout.Sample(layout =>
        {
            string? d = LayoutAssert.Difference(layout, BlockFile.Read(LegacyLayoutTypes.Serialize(layout)));
            Assert.True(d is null, d);
        }, iter: 300);
    }

    [Fact]
    public void Random_layouts_we_write_decode_equal_with_the_reference_decoder()
    {
        GenLayout.Sample(layout =>
        {
            string? d = LayoutAssert.Difference(layout, BlockFileInteropTests.DecodeWithReference(BlockFile.Write(layout)));
            Assert.True(d is null, d);
        }, iter: 300);
    }
}
