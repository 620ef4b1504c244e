/*
 * Turns a 32-bit seed into a repeatable stream of numbers. Reseed spreads the seed over four state
 * words with SplitMix, and NextUInt moves that state on by one draw. The other draws rest on
 * NextUInt, so the number and order of calls matter as much as the seed.
 */
using System.Numerics;

namespace Zimbrelo.Engine;

/// <summary>A small seeded generator (xoshiro128**): the same seed gives the same draws on every machine.</summary>
public sealed class GameRng
{
    private uint _s0, _s1, _s2, _s3;

    public GameRng(int seed) => Reseed(seed);

    public int seed { get; private set; }

    public void Reseed(int newSeed)
    {
        seed = newSeed;
        var x = (ulong)(uint)newSeed ^ 0x9E3779B97F4A7C15UL;
        _s0 = (uint)SplitMix(ref x);
        _s1 = (uint)SplitMix(ref x);
        _s2 = (uint)SplitMix(ref x);
        _s3 = (uint)SplitMix(ref x);
        // An all-zero state would give zero for ever, since shifts and XORs cannot leave it.
        if ((_s0 | _s1 | _s2 | _s3) == 0) _s0 = 1;
    }

    private static ulong SplitMix(ref ulong x)
    {
        var z = x += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1].</summary>
    public float value => (NextUInt() >> 8) * (1f / 16777215f);

    /// <summary>Uniform in [0, 1).</summary>
    public double NextDouble() => (NextUInt() >> 5) * (1.0 / 134217728.0);

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        // An empty range uses no draw, so the stream does not move.
        if (maxExclusive <= min) return min;
        // Widened to long first, as the full int range would overflow an int.
        var span = (ulong)((long)maxExclusive - min);
        // Scales the draw by its high bits: 0x80000000 with span 10 gives 5.
        return (int)(min + (long)((NextUInt() * span) >> 32));
    }

    /// <summary>A float in [min, max].</summary>
    public float Range(float min, float max) => min + (max - min) * value;

    public Vector2 insideUnitCircle
    {
        get
        {
            var a = value * MathF.Tau;
            // The root spreads points evenly over the area: a quarter of them fall within half the
            // radius.
            var r = MathF.Sqrt(value);
            return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
        }
    }

    public Vector3 insideUnitSphere
    {
        get
        {
            // Retries until the point is inside, so the number of draws varies.
            while (true)
            {
                var v = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (v.LengthSquared() <= 1f) return v;
            }
        }
    }

    public Vector3 onUnitSphere
    {
        get
        {
            var v = insideUnitSphere;
            // Too short a vector has no dependable direction, so up is used.
            return v.LengthSquared() < 1e-8f ? Vector3.UnitY : Vector3.Normalize(v);
        }
    }
}
