/*
 * Checks BlockFile against two outside implementations of the same format: the old encoder behind
 * LegacyLayoutTypes and the NrbfDecoder of System.Formats.Nrbf. Old files, fresh or committed, go
 * through BlockFile.Read, and files from BlockFile.Write go through DecodeWithReference; both
 * results are compared with the sample layout of the same name. The committed files come from
 * Write_fixtures, which is skipped unless an environment variable asks for it. DecodeWithReference
 * also serves the random tests in BlockFilePropertyTests.
 */
using System.Formats.Nrbf;
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game.Tests.Levels;

/// <summary>Our reader and writer checked against other implementations of the format, and against committed old files.</summary>
public sealed class BlockFileInteropTests
{
    public static TheoryData<string> Samples => new(SampleLayouts.Names);

    /// <summary>
    /// Pairs each sample with both values of typesOnlyWhenNeeded, so two samples would give four
    /// rows.
    /// </summary>
    public static TheoryData<string, bool> SamplesByTypeStyle
    {
        get
        {
            var data = new TheoryData<string, bool>();
            foreach (string name in SampleLayouts.Names)
            {
                data.Add(name, false);
                data.Add(name, true);
            }

            return data;
        }
    }

    [Theory]
    [MemberData(nameof(SamplesByTypeStyle))]
    public void Files_from_the_old_encoder_read_to_the_same_layout(string name, bool typesOnlyWhenNeeded)
    {
        TrafficBlock layout = SampleLayouts.Get(name);
        byte[] bytes = LegacyLayoutTypes.Serialize(layout, typesOnlyWhenNeeded);

        LayoutAssert.Equal(layout, BlockFile.Read(bytes));
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Committed_old_files_read_to_their_layouts(string name)
    {
        // Reads the copies beside the test assembly, not those in the source tree where
        // Write_fixtures puts them. New fixtures must reach the output folder before this test
        // sees them.
        string path = Path.Combine(AppContext.BaseDirectory, "levels", "Fixtures", name + ".txt");
        byte[] bytes = File.ReadAllBytes(path);

        // Catches an empty or badly damaged fixture by its size before the reader gets it. A
        // sample that grows past 4000 bytes needs a higher bound.
        Assert.InRange(bytes.Length, 100, 4000);
        LayoutAssert.Equal(SampleLayouts.Get(name), BlockFile.Read(bytes));
    }

    /// <summary>
    /// Comparing values cannot tell a shared cell from an equal copy, so this checks identity. The
    /// sample has one object at 0, 5 and 11 and another at 2 and 7; the last line guards against a
    /// reader that makes all cells one object.
    /// </summary>
    [Fact]
    public void Shared_cells_in_an_old_file_stay_one_object()
    {
        TrafficBlock read = BlockFile.Read(LegacyLayoutTypes.Serialize(SampleLayouts.WithSharedElements()));

        Assert.Same(read.elements[0], read.elements[5]);
        Assert.Same(read.elements[0], read.elements[11]);
        Assert.Same(read.elements[2], read.elements[7]);
        Assert.NotSame(read.elements[0], read.elements[1]);
    }

    [Theory]
    [MemberData(nameof(Samples))]
    public void Our_files_decode_with_the_reference_decoder(string name)
    {
        TrafficBlock layout = SampleLayouts.Get(name);

        LayoutAssert.Equal(layout, DecodeWithReference(BlockFile.Write(layout)));
    }

    /// <summary>Writes the fixture set again; run with ZIMBRELO_WRITE_FIXTURES=1 after changing the samples.</summary>
    [SkippableFact]
    public void Write_fixtures()
    {
        string? target = Environment.GetEnvironmentVariable("ZIMBRELO_WRITE_FIXTURES");
        // Skip.If ends the test by throwing, so nothing below runs, and no file is written, unless
        // the variable is exactly 1.
        Skip.If(target != "1", "set ZIMBRELO_WRITE_FIXTURES=1 to rewrite the committed old files");
        string dir = Path.Combine(FindRepo(), "tests", "Zimbrelo.Game.Tests", "levels", "Fixtures");
        foreach (string name in SampleLayouts.Names)
        {
            File.WriteAllBytes(Path.Combine(dir, name + ".txt"), LegacyLayoutTypes.Serialize(SampleLayouts.Get(name)));
        }
    }

    /// <summary>
    /// Rebuilds a layout from the reference decoder's records without calling BlockFile, so a
    /// mistake shared by our reader and writer still shows up.
    /// </summary>
    internal static TrafficBlock DecodeWithReference(byte[] bytes)
    {
        ClassRecord root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        Assert.Equal("TrafficBlock", root.TypeName.FullName);
        // An enumeration is stored as a class record with a single value__ member, hence the extra
        // step for the obstacle types.
        var layout = new TrafficBlock
        {
            lane_1 = root.GetBoolean("lane_1"),
            lane_2 = root.GetBoolean("lane_2"),
            lane_3 = root.GetBoolean("lane_3"),
            leftObstacleType = (TrafficBlockObstacleType)root.GetClassRecord("leftObstacleType")!.GetInt32("value__"),
            leftDistance = root.GetInt32("leftDistance"),
            rightObstacleType = (TrafficBlockObstacleType)root.GetClassRecord("rightObstacleType")!.GetInt32("value__"),
            rightDistance = root.GetInt32("rightDistance"),
        };
        ArrayRecord array = root.GetArrayRecord("elements")!;
        // GetArray throws if the type asked for does not match the one in the file, so the array's
        // declared type is checked first: either object[] or an array of the old element type.
        Type itemsType = array.TypeNameMatches(typeof(object[])) ? typeof(object[]) : LegacyLayoutTypes.Element.MakeArrayType();
        Array items = array.GetArray(itemsType, allowNulls: true);
        layout.elements = new TrafficBlockElement?[items.Length];
        // Keyed by record id, so a cell referenced from several slots becomes one object here too.
        // Without this, sharing would be lost in decoding.
        var seen = new Dictionary<SerializationRecordId, TrafficBlockElement>();
        for (int i = 0; i < items.Length; i++)
        {
            // A null slot is skipped and stays null in the new array, which keeps the other cells
            // at their own indexes.
            if (items.GetValue(i) is not ClassRecord e)
            {
                continue;
            }

            if (!seen.TryGetValue(e.Id, out TrafficBlockElement? element))
            {
                Assert.Equal("TrafficBlockElement", e.TypeName.FullName);
                element = new TrafficBlockElement
                {
                    create = e.GetBoolean("create"),
                    obstacleType = (TrafficBlockObstacleType)e.GetClassRecord("obstacleType")!.GetInt32("value__"),
                    obstacleMovement = (TrafficBlockObstacleMovement)e.GetClassRecord("obstacleMovement")!.GetInt32("value__"),
                    line = e.GetInt32("line"),
                    column = e.GetInt32("column"),
                    distanceToPlay = e.GetSingle("distanceToPlay"),
                    direction = (TrafficBlockDirection)e.GetClassRecord("direction")!.GetInt32("value__"),
                    oranges = (bool[,])e.GetArrayRecord("oranges")!.GetArray(typeof(bool[,])),
                    zOffset = e.GetInt32("zOffset"),
                    length = e.GetInt32("length"),
                    speed = e.GetInt32("speed"),
                };
                seen.Add(e.Id, element);
            }

            layout.elements[i] = element;
        }

        return layout;
    }

    private static string FindRepo()
    {
        string? dir = AppContext.BaseDirectory;
        // Climbs one folder at a time until the solution file is found. GetDirectoryName returns
        // null above the root, which ends the loop and leads to the exception below.
        while (dir is not null && !File.Exists(Path.Combine(dir, "Zimbrelo.slnx")))
        {
            dir = Path.GetDirectoryName(dir);
        }

        return dir ?? throw new InvalidOperationException("repository root not found");
    }
}
