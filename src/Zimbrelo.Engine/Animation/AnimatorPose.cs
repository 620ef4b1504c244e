using System.Numerics;

namespace Zimbrelo.Engine.Animation;

/// <summary>
/// The animated properties of one animator's parts and the buffers that blend the playing states into them.
/// Built once per animator and controller; sampling a frame allocates nothing.
/// </summary>
internal sealed class AnimatorPose
{
    private readonly AnimatorBinding[] _channels;
    private readonly int[][] _clipMaps;
    private readonly int[] _clipVersions;
    private readonly Vector4[] _rest;
    private readonly Vector4[] _result;
    private readonly Vector4[] _acc;
    private readonly float[] _accWeight;
    private readonly int[] _layerStamp;
    private readonly bool[] _touched;
    private readonly int[] _layerTouched;
    private readonly int[] _frameTouched;
    private int _layerTouchedCount;
    private int _frameTouchedCount;
    private int _stamp;

    public AnimatorPose(Transform root, IReadOnlyList<AnimationClip> clips)
    {
        var index = new Dictionary<(string, AnimatedProperty, string), int>();
        var channels = new List<AnimatorBinding>();
        _clipMaps = new int[clips.Count][];
        _clipVersions = new int[clips.Count];
        for (var ci = 0; ci < clips.Count; ci++)
        {
            var curves = clips[ci].curves;
            var map = new int[curves.Count];
            for (var k = 0; k < curves.Count; k++)
            {
                var c = curves[k];
                var key = (c.path, c.property, c.colorProperty);
                if (!index.TryGetValue(key, out var ch))
                {
                    ch = channels.Count;
                    index[key] = ch;
                    channels.Add(AnimatorBinding.Bind(root, c.path, c.property, c.colorProperty));
                }
                map[k] = channels[ch].alive ? ch : -1;
            }
            _clipMaps[ci] = map;
            _clipVersions[ci] = clips[ci].version;
        }
        _channels = channels.ToArray();
        var n = _channels.Length;
        _rest = new Vector4[n];
        for (var i = 0; i < n; i++) _rest[i] = _channels[i].Read();
        _result = new Vector4[n];
        _acc = new Vector4[n];
        _accWeight = new float[n];
        _layerStamp = new int[n];
        _touched = new bool[n];
        _layerTouched = new int[n];
        _frameTouched = new int[n];
    }

    public int channelCount => _channels.Length;

    /// <summary>True when a clip gained curves since the pose was built.</summary>
    public bool IsStale(IReadOnlyList<AnimationClip> clips)
    {
        if (clips.Count != _clipVersions.Length) return true;
        for (var i = 0; i < _clipVersions.Length; i++)
            if (clips[i].version != _clipVersions[i]) return true;
        return false;
    }

    public void BeginLayer()
    {
        _stamp++;
        _layerTouchedCount = 0;
    }

    /// <summary>Adds one playing state's clip, at a clip time in seconds, with its weight within the layer.</summary>
    public void Accumulate(AnimationClip clip, int clipIndex, float clipTime, float weight)
    {
        if (weight <= 0f) return;
        var map = _clipMaps[clipIndex];
        var curves = clip.curves;
        var n = Math.Min(map.Length, curves.Count);
        for (var k = 0; k < n; k++)
        {
            var ch = map[k];
            if (ch < 0) continue;
            var v = curves[k].Sample(clipTime);
            if (_layerStamp[ch] != _stamp)
            {
                _layerStamp[ch] = _stamp;
                _acc[ch] = Vector4.Zero;
                _accWeight[ch] = 0f;
                _layerTouched[_layerTouchedCount++] = ch;
            }
            if (_channels[ch].isRotation)
            {
                // Add rotations in the same hemisphere as what they blend with, or the blend flips the long way.
                var reference = _touched[ch] ? _result[ch] : _rest[ch];
                if (Vector4.Dot(v, reference) < 0) v = -v;
            }
            _acc[ch] += v * weight;
            _accWeight[ch] += weight;
        }
    }

    /// <summary>Blends what this layer played over the layers below it.</summary>
    public void EndLayer(float layerWeight)
    {
        for (var i = 0; i < _layerTouchedCount; i++)
        {
            var ch = _layerTouched[i];
            var prev = _touched[ch] ? _result[ch] : _rest[ch];
            var covered = Math.Min(1f, _accWeight[ch]) * layerWeight;
            var v = prev * (1f - covered) + _acc[ch] * layerWeight;
            if (_channels[ch].isRotation)
            {
                var len = v.Length();
                v = len > 1e-8f ? v / len : prev;
            }
            _result[ch] = v;
            if (!_touched[ch])
            {
                _touched[ch] = true;
                _frameTouched[_frameTouchedCount++] = ch;
            }
        }
        _layerTouchedCount = 0;
    }

    /// <summary>Writes every property some state animated this frame; the others keep what scripts set.</summary>
    public void Apply()
    {
        for (var i = 0; i < _frameTouchedCount; i++)
        {
            var ch = _frameTouched[i];
            _touched[ch] = false;
            _channels[ch].Write(_result[ch]);
        }
        _frameTouchedCount = 0;
    }
}
