/*
 * Supplies traffic block layouts as test input, looked up by name through Get. Editor12 builds a
 * full twelve-cell grid from index arithmetic, so its values are varied yet the same on each call.
 * The null and shared variants start from a fresh Editor12 and replace some cells, so changing one
 * sample leaves the others alone. Extremes holds numbers at the edge of their types.
 */
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game.Tests.Levels;

/// <summary>Hand-made layouts covering each member, every enumeration value, null cells and shared cells.</summary>
internal static class SampleLayouts
{
    /// <summary>
    /// Must stay in step with the switch in Get, which throws for a name it does not list.
    /// </summary>
    public static readonly string[] Names = ["editor12", "null-element", "shared-elements", "empty", "extremes"];

    public static TrafficBlock Get(string name) => name switch
    {
        "editor12" => Editor12(),
        "null-element" => WithNullElement(),
        "shared-elements" => WithSharedElements(),
        "empty" => new TrafficBlock { lane_2 = true },
        "extremes" => Extremes(),
        _ => throw new ArgumentOutOfRangeException(nameof(name)),
    };

    /// <summary>What the editor saves: 12 cells, one per grid place, with assorted obstacles and patterns.</summary>
    public static TrafficBlock Editor12()
    {
        var block = new TrafficBlock
        {
            lane_1 = true,
            lane_3 = true,
            leftObstacleType = TrafficBlockObstacleType.Bus,
            leftDistance = 120,
            rightObstacleType = TrafficBlockObstacleType.Van,
            rightDistance = 90,
            elements = new TrafficBlockElement?[12],
        };
        for (int i = 0; i < 12; i++)
        {
            var e = new TrafficBlockElement
            {
                create = i % 3 != 1,
                obstacleType = (TrafficBlockObstacleType)(i % 10),
                obstacleMovement = (TrafficBlockObstacleMovement)(i % 6),
                line = i / 3 + 1,
                column = i % 3 + 1,
                distanceToPlay = 40 + 5 * i,
                direction = (TrafficBlockDirection)(i % 2),
                zOffset = i - 6,
                length = 30 + i,
                speed = 10 + i,
            };
            for (int k = 0; k < 12; k++)
            {
                // Neighbouring cells get different, lopsided patterns, so swapped rows and columns
                // would show. Cell 0 sets [0, 0], [1, 2] and [3, 1]; cell 1 sets [1, 0] and [2,
                // 2].
                e.oranges[k / 3, k % 3] = ((i * 7 + k) % 5) == 0;
            }

            block.elements[i] = e;
        }

        return block;
    }

    public static TrafficBlock WithNullElement()
    {
        TrafficBlock block = Editor12();
        // Index 4 is a null on its own, while 9 and 10 form a run of two.
        block.elements[4] = null;
        block.elements[9] = null;
        block.elements[10] = null;
        return block;
    }

    public static TrafficBlock WithSharedElements()
    {
        TrafficBlock block = Editor12();
        block.elements[5] = block.elements[0];
        block.elements[11] = block.elements[0];
        block.elements[7] = block.elements[2];
        return block;
    }

    public static TrafficBlock Extremes()
    {
        // Negative zero equals zero under ==, so its lost sign would be seen only by comparing
        // bits or bytes.
        var e = new TrafficBlockElement
        {
            create = true,
            obstacleType = TrafficBlockObstacleType.Warning,
            obstacleMovement = TrafficBlockObstacleMovement.TurnRight,
            line = int.MinValue,
            column = int.MaxValue,
            distanceToPlay = -0.0f,
            direction = TrafficBlockDirection.Backward,
            zOffset = -1,
            length = 0,
            speed = 123456789,
        };
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 3; c++)
            {
                e.oranges[r, c] = true;
            }
        }

        // The cast to an enumeration is unchecked, so 77 is stored as it stands. The array has two
        // cells rather than twelve, and the second sets nothing but its distance.
        return new TrafficBlock
        {
            leftObstacleType = (TrafficBlockObstacleType)77,
            leftDistance = -5,
            rightObstacleType = TrafficBlockObstacleType.Cart,
            rightDistance = int.MaxValue,
            elements = [e, new TrafficBlockElement { distanceToPlay = float.MaxValue }],
        };
    }
}
