using System.Numerics;

namespace Zimbrelo.Engine.Animation;

/// <summary>
/// Keyed motion of named parts, addressed by their path below the animated object ("Body/Head"; "" is the
/// object itself). Built once in code, then played by animator states:
/// <code>
/// var bob = new AnimationClip("Run", 0.6f, loop: true)
///     .AddPosition("Body", (0f, Vector3.Zero), (0.3f, new Vector3(0, 0.2f, 0)), (0.6f, Vector3.Zero));
/// </code>
/// </summary>
public sealed class AnimationClip
{
    private readonly List<ClipCurve> _curves = new();
    private float _length;
    private float _keyedLength;

    /// <param name="length">Seconds of one pass; 0 takes the time of the last key.</param>
    public AnimationClip(string name = "Clip", float length = 0f, bool loop = false)
    {
        this.name = name;
        _length = length > 0 && float.IsFinite(length) ? length : 0f;
        this.loop = loop;
    }

    public string name { get; set; }

    public bool loop { get; set; }

    /// <summary>Seconds of one pass: the length given, else the time of the last key.</summary>
    public float length
    {
        get => _length > 0 ? _length : _keyedLength;
        set => _length = value > 0 && float.IsFinite(value) ? value : 0f;
    }

    public int curveCount => _curves.Count;

    internal IReadOnlyList<ClipCurve> curves => _curves;

    /// <summary>Bumped when curves are added, so animators bind them again.</summary>
    internal int version;

    public AnimationClip AddPosition(string path, params ClipKey<Vector3>[] keys) =>
        Add(path, AnimatedProperty.LocalPosition, "", false, keys, static v => new Vector4(v, 0));

    public AnimationClip AddScale(string path, params ClipKey<Vector3>[] keys) =>
        Add(path, AnimatedProperty.LocalScale, "", false, keys, static v => new Vector4(v, 0));

    /// <summary>Rotation keyed as Euler angles in degrees (Z, X, Y order like transforms).</summary>
    public AnimationClip AddEulerRotation(string path, params ClipKey<Vector3>[] keys) =>
        Add(path, AnimatedProperty.LocalRotation, "", true, keys, static v => new Vector4(v, 0));

    public AnimationClip AddRotation(string path, params ClipKey<Quaternion>[] keys)
    {
        var aligned = (ClipKey<Quaternion>[])keys.Clone();
        Array.Sort(aligned, static (a, b) => a.time.CompareTo(b.time));
        // Keep neighbouring keys in the same hemisphere so interpolation takes the short way round.
        for (var i = 1; i < aligned.Length; i++)
            if (Quaternion.Dot(aligned[i - 1].value, aligned[i].value) < 0)
                aligned[i] = aligned[i] with { value = Quaternion.Negate(aligned[i].value) };
        return Add(path, AnimatedProperty.LocalRotation, "", false, aligned,
            static q => Vector4.Normalize(new Vector4(q.X, q.Y, q.Z, q.W)));
    }

    public AnimationClip AddColor(string path, string property, params ClipKey<Color>[] keys) =>
        Add(path, AnimatedProperty.Color, property ?? "", false, keys, static c => new Vector4(c.r, c.g, c.b, c.a));

    /// <summary>Switches the object at the path on and off (SetActive); values hold until the next key.</summary>
    public AnimationClip AddActive(string path, params ClipKey<bool>[] keys) =>
        Add(path, AnimatedProperty.Active, "", false, AsSteps(keys), static b => new Vector4(b ? 1 : 0, 0, 0, 0));

    /// <summary>Shows and hides the renderer at the path; values hold until the next key.</summary>
    public AnimationClip AddVisible(string path, params ClipKey<bool>[] keys) =>
        Add(path, AnimatedProperty.Visible, "", false, AsSteps(keys), static b => new Vector4(b ? 1 : 0, 0, 0, 0));

    /// <summary>Writes the clip at a time straight onto an object's parts (previews and tools; the animator caches its bindings).</summary>
    public void SampleAnimation(GameObject target, float time)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = loop && length > 0 ? MathEx.Repeat(time, length) : Math.Clamp(time, 0f, Math.Max(0f, length));
        foreach (var c in _curves)
        {
            var b = AnimatorBinding.Bind(target.transform, c.path, c.property, c.colorProperty);
            b.Write(c.Sample(t));
        }
    }

    private static ClipKey<bool>[] AsSteps(ClipKey<bool>[] keys)
    {
        var copy = new ClipKey<bool>[keys.Length];
        for (var i = 0; i < keys.Length; i++) copy[i] = keys[i] with { interpolation = KeyInterpolation.Step };
        return copy;
    }

    private AnimationClip Add<T>(string path, AnimatedProperty property, string colorProperty, bool euler,
        ClipKey<T>[] keys, Func<T, Vector4> toVector)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (keys is null || keys.Length == 0) throw new ArgumentException($"clip '{name}': a curve on '{path}' needs at least one key");
        var sorted = (ClipKey<T>[])keys.Clone();
        foreach (var k in sorted)
            if (!float.IsFinite(k.time) || k.time < 0)
                throw new ArgumentException($"clip '{name}': key time {k.time} on '{path}' must be a finite number of seconds from 0");
        Array.Sort(sorted, static (a, b) => a.time.CompareTo(b.time));
        var times = new float[sorted.Length];
        var values = new Vector4[sorted.Length];
        var interp = new KeyInterpolation[sorted.Length];
        for (var i = 0; i < sorted.Length; i++)
        {
            times[i] = sorted[i].time;
            values[i] = toVector(sorted[i].value);
            interp[i] = sorted[i].interpolation;
        }
        var curve = new ClipCurve(path.Trim('/'), property, colorProperty, euler, times, values, interp);
        // A second curve for the same property of the same part replaces the first.
        _curves.RemoveAll(c => c.path == curve.path && c.property == property && c.colorProperty == colorProperty);
        _curves.Add(curve);
        _keyedLength = 0;
        foreach (var c in _curves) _keyedLength = Math.Max(_keyedLength, c.endTime);
        version++;
        return this;
    }

    public override string ToString() => $"{name} ({length:0.###} s{(loop ? ", loop" : "")})";
}
