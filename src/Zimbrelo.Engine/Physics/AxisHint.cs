using System.Numerics;

namespace Zimbrelo.Engine.Physics;

/// <summary>Where two boxes were in the previous step's contact search: tells from which side a new contact came.</summary>
internal readonly struct AxisHint
{
    public readonly bool valid;
    private readonly Vector3 _aMin, _aMax, _bMin, _bMax;

    public AxisHint(Vector3 aMin, Vector3 aMax, Vector3 bMin, Vector3 bMax)
    {
        valid = true;
        _aMin = aMin;
        _aMax = aMax;
        _bMin = bMin;
        _bMax = bMax;
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    /// <summary>The boxes were apart (or just touching) on this axis.</summary>
    public bool Separated(int k) => Get(_aMax, k) <= Get(_bMin, k) || Get(_bMax, k) <= Get(_aMin, k);

    /// <summary>The first box lay on the + side of the second on this axis.</summary>
    public bool Above(int k) => Get(_aMin, k) >= Get(_bMax, k);
}
