namespace Zimbrelo.Engine.Physics;

/// <summary>
/// Sweep and prune along the ground axis (x or z) on which the colliders spread the most. The order is kept from
/// step to step, so an insertion sort costs about one pass while things move a little; a long street of static
/// boxes costs one cheap comparison per neighbour and pairs of static colliders are never tested further.
/// </summary>
internal sealed class BroadPhase
{
    private Collider[] _items = new Collider[64];
    private float[] _min = new float[64];
    private float[] _max = new float[64];
    private bool[] _static = new bool[64];
    private int _count;
    private int _axis = 2;
    private int _addedSinceSort;
    private bool _needsCompaction;
    private readonly KeyComparer _comparer = new();

    public int Count => _count;
    public Collider this[int index] => _items[index];

    /// <summary>0 for x, 2 for z.</summary>
    public int Axis => _axis;

    public void Add(Collider c)
    {
        if (c.inSap) return;
        if (_count == _items.Length)
        {
            var n = _items.Length * 2;
            Array.Resize(ref _items, n);
            Array.Resize(ref _min, n);
            Array.Resize(ref _max, n);
            Array.Resize(ref _static, n);
        }
        _items[_count++] = c;
        c.inSap = true;
        _addedSinceSort++;
    }

    /// <summary>Marks that some items left; they are dropped in the next <see cref="Compact"/>.</summary>
    public void MarkRemoved() => _needsCompaction = true;

    public void Compact()
    {
        if (!_needsCompaction) return;
        _needsCompaction = false;
        var w = 0;
        for (var r = 0; r < _count; r++)
        {
            var c = _items[r];
            if (!c.registered)
            {
                c.inSap = false;
                continue;
            }
            _items[w++] = c;
        }
        for (var i = w; i < _count; i++) _items[i] = null!;
        _count = w;
    }

    /// <summary>Sorts the items along the sweep axis by their current boxes.</summary>
    public void Update()
    {
        ChooseAxis();
        var ax = _axis;
        for (var i = 0; i < _count; i++)
        {
            var c = _items[i];
            _min[i] = ax == 0 ? c.aabbMin.X : c.aabbMin.Z;
            _max[i] = ax == 0 ? c.aabbMax.X : c.aabbMax.Z;
            _static[i] = c.body is null;
        }
        if (_addedSinceSort > 32)
        {
            // PERF: many new colliders at once (a scene or a street block loaded): one full sort instead of long insertions.
            _comparer.axis = ax;
            Array.Sort(_items, 0, _count, _comparer);
            for (var i = 0; i < _count; i++)
            {
                var c = _items[i];
                _min[i] = ax == 0 ? c.aabbMin.X : c.aabbMin.Z;
                _max[i] = ax == 0 ? c.aabbMax.X : c.aabbMax.Z;
                _static[i] = c.body is null;
            }
        }
        else
        {
            for (var i = 1; i < _count; i++)
            {
                var item = _items[i];
                float key = _min[i], hi = _max[i];
                var st = _static[i];
                var j = i - 1;
                while (j >= 0 && (_min[j] > key || (_min[j] == key && _items[j].id > item.id)))
                {
                    _items[j + 1] = _items[j];
                    _min[j + 1] = _min[j];
                    _max[j + 1] = _max[j];
                    _static[j + 1] = _static[j];
                    j--;
                }
                _items[j + 1] = item;
                _min[j + 1] = key;
                _max[j + 1] = hi;
                _static[j + 1] = st;
            }
        }
        _addedSinceSort = 0;
    }

    private void ChooseAxis()
    {
        if (_count < 8) return;
        double sx = 0, sxx = 0, sz = 0, szz = 0;
        for (var i = 0; i < _count; i++)
        {
            var c = _items[i];
            double x = c.aabbMin.X + c.aabbMax.X, z = c.aabbMin.Z + c.aabbMax.Z;
            sx += x;
            sxx += x * x;
            sz += z;
            szz += z * z;
        }
        var varX = sxx / _count - sx * sx / ((double)_count * _count);
        var varZ = szz / _count - sz * sz / ((double)_count * _count);
        // Switch only on a clear difference, so a square room does not flip the order back and forth.
        var next = _axis == 2 ? (varX > varZ * 2 ? 0 : 2) : (varZ > varX * 2 ? 2 : 0);
        if (next == _axis) return;
        _axis = next;
        _addedSinceSort = int.MaxValue / 2;
    }

    /// <summary>Collects the pairs whose boxes overlap and of which at least one collider has a body.</summary>
    public void FindPairs(List<CandidatePair> into, uint[] layerIgnore)
    {
        into.Clear();
        var ax = _axis;
        for (var i = 0; i < _count; i++)
        {
            var a = _items[i];
            var hi = _max[i];
            var sa = _static[i];
            var aMin = a.aabbMin;
            var aMax = a.aabbMax;
            var la = a.owner!.layer & 31;
            for (var j = i + 1; j < _count && _min[j] <= hi; j++)
            {
                if (sa && _static[j]) continue;
                var b = _items[j];
                var bMin = b.aabbMin;
                var bMax = b.aabbMax;
                if (aMax.Y < bMin.Y || aMin.Y > bMax.Y) continue;
                if (ax == 2 ? aMax.X < bMin.X || aMin.X > bMax.X : aMax.Z < bMin.Z || aMin.Z > bMax.Z) continue;
                if (a.body is not null && a.body == b.body) continue;
                if ((layerIgnore[la] & (1u << (b.owner!.layer & 31))) != 0) continue;
                if ((a.body is { detectCollisions: false }) || (b.body is { detectCollisions: false })) continue;
                into.Add(a.id < b.id ? new CandidatePair(a, b) : new CandidatePair(b, a));
            }
        }
    }

    private sealed class KeyComparer : IComparer<Collider>
    {
        public int axis;

        public int Compare(Collider? x, Collider? y)
        {
            var kx = axis == 0 ? x!.aabbMin.X : x!.aabbMin.Z;
            var ky = axis == 0 ? y!.aabbMin.X : y!.aabbMin.Z;
            var c = kx.CompareTo(ky);
            return c != 0 ? c : x.id.CompareTo(y.id);
        }
    }
}
