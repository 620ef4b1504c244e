/*
 * Compares two traffic layouts and reports the first mismatch as text, with null meaning they are
 * equal. Equal turns that text into the assertion message, while Difference can be called alone.
 * The walk goes from the cheap block fields to the element count and then cell by cell, so later
 * steps can index both arrays with one length.
 */
using Zimbrelo.Game.Levels;

namespace Zimbrelo.Game.Tests.Levels;

/// <summary>Field-by-field comparison of layouts, floats by their bits, including which cells are the same object.</summary>
internal static class LayoutAssert
{
    public static void Equal(TrafficBlock expected, TrafficBlock actual)
    {
        string? difference = Difference(expected, actual);
        Assert.True(difference is null, difference);
    }

    public static string? Difference(TrafficBlock a, TrafficBlock b)
    {
        if (a.lane_1 != b.lane_1 || a.lane_2 != b.lane_2 || a.lane_3 != b.lane_3)
        {
            return "lane toggles differ";
        }

        if (a.leftObstacleType != b.leftObstacleType || a.leftDistance != b.leftDistance
            || a.rightObstacleType != b.rightObstacleType || a.rightDistance != b.rightDistance)
        {
            return "cross traffic differs";
        }

        if (a.elements.Length != b.elements.Length)
        {
            return $"{a.elements.Length} elements expected, {b.elements.Length} found";
        }

        // Null slots count as content: two nulls at the same index match, one null is a mismatch.
        // Only non-null pairs reach the member comparison.
        for (int i = 0; i < a.elements.Length; i++)
        {
            TrafficBlockElement? x = a.elements[i];
            TrafficBlockElement? y = b.elements[i];
            if (x is null || y is null)
            {
                if (x is not null || y is not null)
                {
                    return $"element {i}: one is null";
                }

                continue;
            }

            string? d = ElementDifference(x, y);
            if (d is not null)
            {
                return $"element {i}: {d}";
            }

            // Compares the identity pattern with each earlier slot. If slots 0 and 2 hold one
            // object in a but two equal objects in b, every member matches, yet the pair (0, 2) is
            // reported.
            for (int j = 0; j < i; j++)
            {
                if (ReferenceEquals(a.elements[j], x) != ReferenceEquals(b.elements[j], y))
                {
                    return $"elements {j} and {i}: sharing differs";
                }
            }
        }

        return null;
    }

    private static string? ElementDifference(TrafficBlockElement x, TrafficBlockElement y)
    {
        if (x.create != y.create || x.obstacleType != y.obstacleType || x.obstacleMovement != y.obstacleMovement
            || x.line != y.line || x.column != y.column || x.direction != y.direction
            || x.zOffset != y.zOffset || x.length != y.length || x.speed != y.speed)
        {
            return "members differ";
        }

        // Comparing bits tells 0f from -0f, which == calls equal, and lets a NaN match a NaN with
        // the same bits, which == never does.
        if (BitConverter.SingleToInt32Bits(x.distanceToPlay) != BitConverter.SingleToInt32Bits(y.distanceToPlay))
        {
            return $"distanceToPlay {x.distanceToPlay} vs {y.distanceToPlay}";
        }

        // Both dimensions must agree first, because the loops below index y with x's bounds.
        if (x.oranges.GetLength(0) != y.oranges.GetLength(0) || x.oranges.GetLength(1) != y.oranges.GetLength(1))
        {
            return "orange shapes differ";
        }

        for (int r = 0; r < x.oranges.GetLength(0); r++)
        {
            for (int c = 0; c < x.oranges.GetLength(1); c++)
            {
                if (x.oranges[r, c] != y.oranges[r, c])
                {
                    return $"oranges[{r}, {c}] differ";
                }
            }
        }

        return null;
    }
}
