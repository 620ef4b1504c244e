/*
 * Compares two ways of turning the same block file into a TrafficBlock, with a hand-made copy as
 * the floor for allocation. Setup writes a sample layout to bytes, and the run goes ahead only if
 * both decoders give back that layout as far as Same checks. Ours and Reference then decode those
 * bytes on each call, while LayoutOnly copies the layout kept in memory and parses nothing.
 */
using System.Formats.Nrbf;
using BenchmarkDotNet.Attributes;
using Zimbrelo.Game.Levels;
using Zimbrelo.Game.Tests.Levels;

namespace Zimbrelo.Bench;

/// <summary>
/// Decoding one block file as the editor saves it (12 cells with patterns and cross traffic) into a layout:
/// our reader against the reference decoder of the format, whose records are then copied into a layout.
/// <see cref="LayoutOnly"/> builds the same layout by hand: the allocation our reader should not exceed.
/// </summary>
[MemoryDiagnoser]
public class BlockDecodeBench
{
    private byte[] _file = [];
    private TrafficBlock _layout = null!;

    [GlobalSetup]
    public void Setup()
    {
        _layout = SampleLayouts.Editor12();
        _file = BlockFile.Write(_layout);
        // Both decoders are checked against the source layout, not just against each other, so a
        // mistake they shared in a compared field would still stop the run before anything is
        // timed.
        if (!Same(BlockFile.Read(_file), _layout) || !Same(DecodeWithReference(_file), _layout))
            throw new InvalidOperationException("the decoders disagree on the benchmark file");
    }

    [Benchmark]
    public TrafficBlock Ours() => BlockFile.Read(_file);

    /// <summary>
    /// As the baseline, this is what the ratios are taken against: a ratio of 0.5 for Ours means
    /// half the reference decoder's time.
    /// </summary>
    [Benchmark(Baseline = true)]
    public TrafficBlock Reference() => DecodeWithReference(_file);

    [Benchmark]
    public TrafficBlock LayoutOnly()
    {
        var src = _layout;
        var block = new TrafficBlock
        {
            lane_1 = src.lane_1, lane_2 = src.lane_2, lane_3 = src.lane_3,
            leftObstacleType = src.leftObstacleType, leftDistance = src.leftDistance,
            rightObstacleType = src.rightObstacleType, rightDistance = src.rightDistance,
            elements = new TrafficBlockElement?[src.elements.Length],
        };
        for (var i = 0; i < src.elements.Length; i++)
        {
            // The sample must have no empty cells here, since the null-forgiving operator checks
            // nothing and a null would throw on the next lines.
            var e = src.elements[i]!;
            var copy = new TrafficBlockElement
            {
                create = e.create, obstacleType = e.obstacleType, obstacleMovement = e.obstacleMovement,
                line = e.line, column = e.column, distanceToPlay = e.distanceToPlay, direction = e.direction,
                zOffset = e.zOffset, length = e.length, speed = e.speed,
            };
            // BlockCopy counts bytes, and a bool takes one, so 12 covers the 4 by 3 grid. The copy
            // relies on a new element already owning its oranges array, as the initializer above
            // does not set one.
            Buffer.BlockCopy(e.oranges, 0, copy.oranges, 0, 12);
            block.elements[i] = copy;
        }

        return block;
    }

    private static TrafficBlock DecodeWithReference(byte[] bytes)
    {
        // Members are looked up by the names stored in the file, so these strings must match it
        // exactly. An enum is stored as a record of its own with its number in value__, hence the
        // extra step for each enum member.
        ClassRecord root = NrbfDecoder.DecodeClassRecord(new MemoryStream(bytes));
        var block = new TrafficBlock
        {
            lane_1 = root.GetBoolean("lane_1"),
            lane_2 = root.GetBoolean("lane_2"),
            lane_3 = root.GetBoolean("lane_3"),
            leftObstacleType = (TrafficBlockObstacleType)root.GetClassRecord("leftObstacleType")!.GetInt32("value__"),
            leftDistance = root.GetInt32("leftDistance"),
            rightObstacleType = (TrafficBlockObstacleType)root.GetClassRecord("rightObstacleType")!.GetInt32("value__"),
            rightDistance = root.GetInt32("rightDistance"),
        };
        // The file names its classes without a namespace, so the items are read as plain records.
        var items = ((SZArrayRecord<SerializationRecord>)root.GetArrayRecord("elements")!).GetArray();
        block.elements = new TrafficBlockElement?[items.Length];
        for (var i = 0; i < items.Length; i++)
        {
            // An item that is not a class record, such as a null, leaves its cell null and keeps
            // the later cells at their own indexes.
            if (items[i] is not ClassRecord e) continue;
            block.elements[i] = new TrafficBlockElement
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
        }

        return block;
    }

    private static bool Same(TrafficBlock a, TrafficBlock b)
    {
        if (a.leftObstacleType != b.leftObstacleType || a.rightDistance != b.rightDistance || a.elements.Length != b.elements.Length) return false;
        for (var i = 0; i < a.elements.Length; i++)
        {
            TrafficBlockElement x = a.elements[i]!, y = b.elements[i]!;
            if (x.obstacleMovement != y.obstacleMovement || x.distanceToPlay != y.distanceToPlay || x.speed != y.speed) return false;
            // Walks the grid row by row with one counter: k = 7 gives row 2, column 1.
            for (var k = 0; k < 12; k++) if (x.oranges[k / 3, k % 3] != y.oranges[k / 3, k % 3]) return false;
        }

        return true;
    }
}
