using System.Numerics;

namespace Zimbrelo.Engine.Animation;

/// <summary>One animated property of one part of a clip; values are kept as 4-vectors whatever the property.</summary>
internal sealed class ClipCurve
{
    public ClipCurve(string path, AnimatedProperty property, string colorProperty, bool eulerKeys,
        float[] times, Vector4[] values, KeyInterpolation[] interpolations)
    {
        this.path = path;
        this.property = property;
        this.colorProperty = colorProperty;
        this.eulerKeys = eulerKeys;
        this.times = times;
        this.values = values;
        this.interpolations = interpolations;
    }

    public readonly string path;
    public readonly AnimatedProperty property;
    public readonly string colorProperty;
    /// <summary>Rotation keyed as Euler angles (degrees), interpolated per angle so that spins past 180 degrees survive.</summary>
    public readonly bool eulerKeys;
    public readonly float[] times;
    public readonly Vector4[] values;
    public readonly KeyInterpolation[] interpolations;

    public float endTime => times[^1];

    /// <summary>The curve's value at a clip time (held before the first key and after the last).</summary>
    public Vector4 Sample(float t)
    {
        var v = SampleRaw(t);
        if (property != AnimatedProperty.LocalRotation) return v;
        if (eulerKeys)
        {
            var q = MathEx.Euler(v.X, v.Y, v.Z);
            return new Vector4(q.X, q.Y, q.Z, q.W);
        }
        var len = v.Length();
        return len > 1e-8f ? v / len : new Vector4(0, 0, 0, 1);
    }

    private Vector4 SampleRaw(float t)
    {
        var ts = times;
        var n = ts.Length;
        if (n == 1 || t <= ts[0]) return values[0];
        if (t >= ts[n - 1]) return values[n - 1];
        // Binary search for the segment [i, i + 1] holding t.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (ts[mid] <= t) lo = mid;
            else hi = mid;
        }
        var i = lo;
        var span = ts[i + 1] - ts[i];
        var u = span > 0 ? (t - ts[i]) / span : 1f;
        var a = values[i];
        var b = values[i + 1];
        switch (interpolations[i])
        {
            case KeyInterpolation.Step:
                return a;
            case KeyInterpolation.Ease:
                u = u * u * (3f - 2f * u);
                return a + (b - a) * u;
            case KeyInterpolation.Smooth:
            {
                // Cubic Hermite with tangents through the neighbours (per second), flat at the ends of the curve.
                var m0 = i > 0 ? (b - values[i - 1]) / (ts[i + 1] - ts[i - 1]) : Vector4.Zero;
                var m1 = i + 2 < n ? (values[i + 2] - a) / (ts[i + 2] - ts[i]) : Vector4.Zero;
                var u2 = u * u;
                var u3 = u2 * u;
                var h00 = 2 * u3 - 3 * u2 + 1;
                var h10 = u3 - 2 * u2 + u;
                var h01 = -2 * u3 + 3 * u2;
                var h11 = u3 - u2;
                return a * h00 + m0 * (h10 * span) + b * h01 + m1 * (h11 * span);
            }
            default:
                return a + (b - a) * u;
        }
    }
}
