/*
 * Fixes the conventions of Transform and MathEx that game code relies on: which way forward turns,
 * the order of Euler angles, and how local and world placement follow from each other through
 * parents. Transforms are made through GameObject, which is why those tests open a GameHost first.
 * Results are compared with a tolerance, since rotations and scales go through floating-point
 * arithmetic.
 */
using System.Numerics;
using Zimbrelo.Engine;

namespace Zimbrelo.Engine.Tests.Core;

public class TransformTests
{
    /// <summary>
    /// Compares by distance, so the error over all three axes together must stay below eps.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float eps = 1e-4f)
        => Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    /// <summary>
    /// Forward starts as +Z. Yaw of 90 turns it to +X, and positive pitch tips it down to -Y. In
    /// the last row it already points straight up after the pitch, so the yaw doesn't move it.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]
    [InlineData(0, -90, 0, -1, 0, 0)]
    [InlineData(90, 0, 0, 0, -1, 0)]
    [InlineData(0, 180, 0, 0, 0, -1)]
    [InlineData(-90, 90, 0, 0, 1, 0)]
    public void YawAndPitchTurnForwardAsTheGameExpects(float x, float y, float z, float fx, float fy, float fz)
    {
        using var host = new GameHost();
        var t = new GameObject("t").transform;
        t.eulerAngles = new Vector3(x, y, z);
        Near(new Vector3(fx, fy, fz), t.forward);
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(45, 300, 15)]
    [InlineData(350, 5, 270)]
    public void EulerAnglesAreAppliedZThenXThenYAndReadBack(float x, float y, float z)
    {
        var q = MathEx.Euler(x, y, z);
        // In a quaternion product the rightmost factor acts first, so this turns about Z, then X,
        // then Y.
        var manual = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * MathEx.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * MathEx.Deg2Rad)
                     * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * MathEx.Deg2Rad);
        // q and -q are the same rotation, so the dot product may be near 1 or -1; hence the
        // absolute value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, manual)) > 0.99999f);
        var back = MathEx.ToEuler(q);
        // Different angle triples can describe one rotation, so the angles are turned back into a
        // quaternion and the rotations compared.
        Assert.True(MathF.Abs(Quaternion.Dot(MathEx.Euler(back), q)) > 0.99999f, $"{back}");
    }

    [Fact]
    public void SetParentKeepsTheWorldPlacementOrTheLocalOne()
    {
        using var host = new GameHost();
        var parent = new GameObject("p").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.eulerAngles = new Vector3(0, 90, 0);
        parent.localScale = new Vector3(2, 2, 2);
        var child = new GameObject("c").transform;
        child.position = new Vector3(0, 0, 5);

        child.SetParent(parent, worldPositionStays: true);
        Near(new Vector3(0, 0, 5), child.position);
        // To keep a world scale of 1 under a parent scaled by 2, the local scale must become 0.5.
        Near(new Vector3(0.5f, 0.5f, 0.5f), child.localScale);

        var other = new GameObject("o").transform;
        other.localPosition = new Vector3(0, 0, 1);
        other.SetParent(parent, worldPositionStays: false);
        // One unit ahead of a parent turned 90 degrees and scaled by 2 is two units to its right.
        Near(new Vector3(12, 0, 0), other.position);
        Assert.Same(other, parent.Find("o"));
        Assert.Equal(2, parent.childCount);
    }

    [Fact]
    public void LookAtPointsForwardAtTheTarget()
    {
        using var host = new GameHost();
        var t = new GameObject("cam").transform;
        t.position = new Vector3(0, 5, -10);
        t.LookAt(new Vector3(0, 0, 0));
        Near(Vector3.Normalize(new Vector3(0, -5, 10)), t.forward);
        Near(Vector3.UnitX, t.right);
    }

    [Fact]
    public void WorldPositionFollowsAMovedParent()
    {
        using var host = new GameHost();
        var parent = new GameObject("p").transform;
        var child = new GameObject("c").transform;
        child.SetParent(parent);
        child.localPosition = new Vector3(1, 0, 0);
        // Read on purpose before the parent moves: a world position remembered from here would be
        // out of date and fail the check below.
        _ = child.position;
        parent.position = new Vector3(0, 3, 0);
        Near(new Vector3(1, 3, 0), child.position);
    }

    [Fact]
    public void ATransformCannotBecomeItsOwnAncestor()
    {
        using var host = new GameHost();
        var a = new GameObject("a").transform;
        var b = new GameObject("b").transform;
        b.SetParent(a);
        // b is already a child of a, so accepting this would close a loop in which walking up the
        // parents never ends.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
    }
}
