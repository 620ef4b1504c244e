/*
 * Keeps an object's local position, rotation and scale, its parent and its ordered children, and
 * derives world placement from them. The local values are the source of truth; the world matrix is
 * a cache that MarkDirty invalidates down the tree and RecomputeWorld rebuilds on the next read,
 * parents first. World setters convert into the parent's space and end in the local setters, so
 * those do the invalidating. SetParent relinks the tree and keeps scene membership in step: an
 * object without a parent is listed in its scene's roots, others in their parent's children. Code
 * that writes the private fields directly must see to the invalidation itself.
 */
using System.Collections;
using System.Numerics;

namespace Zimbrelo.Engine;

public enum Space { World, Self }

/// <summary>Position, rotation and scale of an object and its place in the hierarchy; read and written by every component.</summary>
public class Transform : Component, IEnumerable<Transform>
{
    internal Transform? parentRef;
    internal List<Transform> children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private bool _worldDirty = true;

    /// <summary>Bumped whenever this transform's world placement may have changed (renderer caches read it).</summary>
    internal int version;

    public override Transform transform => this;

    /// <summary>
    /// MarkDirty sets this; it stays true until a caller clears it.
    /// </summary>
    public bool hasChanged { get; set; }

    public Transform? parent
    {
        get => parentRef;
        set => SetParent(value, true);
    }

    public Transform root
    {
        get
        {
            var t = this;
            while (t.parentRef is not null) t = t.parentRef;
            return t;
        }
    }

    public int childCount => children.Count;

    public Transform GetChild(int index) => children[index];

    public Vector3 localPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    public Quaternion localRotation
    {
        get => _localRotation;
        // Normalizing on each write keeps rounding errors from building up over many small turns.
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    public Vector3 localScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    public Vector3 localEulerAngles
    {
        get => MathEx.ToEuler(_localRotation);
        set => localRotation = MathEx.Euler(value);
    }

    public Matrix4x4 localToWorldMatrix
    {
        get
        {
            if (_worldDirty) RecomputeWorld();
            return _world;
        }
    }

    public Matrix4x4 worldToLocalMatrix
    {
        get
        {
            Matrix4x4.Invert(localToWorldMatrix, out var inv);
            return inv;
        }
    }

    public Vector3 position
    {
        get => localToWorldMatrix.Translation;
        set
        {
            // Goes through the parent's inverse matrix: under a parent at x = 10 with scale 2,
            // world x = 14 becomes local x = 2.
            if (parentRef is null) localPosition = value;
            else localPosition = Vector3.Transform(value, parentRef.worldToLocalMatrix);
        }
    }

    public Quaternion rotation
    {
        get
        {
            var r = _localRotation;
            // Each parent goes on the left because its turn acts after the child's. Scale plays no
            // part, and the cached matrix is not read.
            for (var p = parentRef; p is not null; p = p.parentRef) r = p._localRotation * r;
            return r;
        }
        set
        {
            // Undoes the parents' combined turn, so that the getter's product comes back to value.
            localRotation = parentRef is null ? value : Quaternion.Inverse(parentRef.rotation) * value;
        }
    }

    public Vector3 eulerAngles
    {
        get => MathEx.ToEuler(rotation);
        set => rotation = MathEx.Euler(value);
    }

    /// <summary>
    /// A component-wise product up the tree. It ignores rotation, so it only approximates the real
    /// scale when a turned child sits under an unevenly scaled parent.
    /// </summary>
    public Vector3 lossyScale
    {
        get
        {
            var s = _localScale;
            for (var p = parentRef; p is not null; p = p.parentRef) s *= p._localScale;
            return s;
        }
    }

    public Vector3 forward
    {
        get => Vector3.Transform(Vector3.UnitZ, rotation);
        set => rotation = MathEx.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 right => Vector3.Transform(Vector3.UnitX, rotation);
    public Vector3 up => Vector3.Transform(Vector3.UnitY, rotation);

    public void SetPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        position = pos;
        rotation = rot;
    }

    public void SetLocalPositionAndRotation(Vector3 pos, Quaternion rot)
    {
        // Written to the field because the localRotation setter on the next line marks both
        // changes dirty.
        _localPosition = pos;
        localRotation = rot;
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.UnitY);

    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        var dir = worldPosition - position;
        // A target at this very position gives no direction, so the current rotation stays.
        if (dir.LengthSquared() < 1e-12f) return;
        rotation = MathEx.LookRotation(dir, worldUp);
    }

    public void LookAt(Transform target) => LookAt(target.position, Vector3.UnitY);

    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        // The offset is turned but not scaled, so its length is in world units: turned 90 degrees
        // about y, (0, 0, 1) moves one unit along world +x.
        position += relativeTo == Space.Self ? Vector3.Transform(translation, rotation) : translation;
    }

    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        var q = MathEx.Euler(eulers);
        // On the right the new turn acts first, about the object's own axes; on the left it acts
        // last, about the world's.
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self)
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angleDegrees * MathEx.Deg2Rad);
        if (relativeTo == Space.Self) localRotation = _localRotation * q;
        else rotation = q * rotation;
    }

    /// <summary>
    /// Points take scale, rotation and translation; directions only rotation, so they keep their
    /// length; TransformVector takes rotation and scale but no translation.
    /// </summary>
    public Vector3 TransformPoint(Vector3 p) => Vector3.Transform(p, localToWorldMatrix);
    public Vector3 InverseTransformPoint(Vector3 p) => Vector3.Transform(p, worldToLocalMatrix);
    public Vector3 TransformDirection(Vector3 d) => Vector3.Transform(d, rotation);
    public Vector3 InverseTransformDirection(Vector3 d) => Vector3.Transform(d, Quaternion.Inverse(rotation));
    public Vector3 TransformVector(Vector3 v) => Vector3.TransformNormal(v, localToWorldMatrix);

    public void SetParent(Transform? newParent) => SetParent(newParent, true);

    public void SetParent(Transform? newParent, bool worldPositionStays)
    {
        if (newParent == parentRef) return;
        // Walks up from the new parent and refuses a cycle, which would make the loops over
        // parentRef run for ever. It runs before anything is changed.
        for (var p = newParent; p is not null; p = p.parentRef)
            if (p == this) throw new InvalidOperationException("a transform cannot become its own ancestor");
        var go = gameObject;
        // Read before relinking, since the new parent may change it; NotifyParentChanged needs the
        // earlier state.
        var wasActive = go.activeInHierarchy;
        Vector3 wp = default, ws = default;
        Quaternion wr = default;
        if (worldPositionStays)
        {
            // World values depend on the old parent chain, so they are taken before the link is
            // cut.
            wp = position;
            wr = rotation;
            ws = lossyScale;
        }
        if (parentRef is null) go.sceneRef?.RemoveRoot(go);
        else parentRef.children.Remove(this);
        parentRef = newParent;
        if (newParent is null)
        {
            // A detached object stays in its own scene if it has one.
            var scene = go.sceneRef ?? GameHost.Current.Scenes.SceneForNewObjects;
            go.sceneRef = scene;
            scene.AddRoot(go);
        }
        else
        {
            newParent.children.Add(this);
            // The whole subtree follows the new parent's scene.
            SetSceneRecursive(go, newParent.gameObject.sceneRef);
        }
        if (worldPositionStays)
        {
            var ps = newParent?.lossyScale ?? Vector3.One;
            // World scale 6 under a parent scale of 2 becomes 3. The field is set without
            // invalidating; the setters below do that.
            _localScale = new Vector3(SafeDiv(ws.X, ps.X), SafeDiv(ws.Y, ps.Y), SafeDiv(ws.Z, ps.Z));
            rotation = wr;
            position = wp;
        }
        // With worldPositionStays false no setter has run, so this is what drops the matrix
        // computed under the old parent.
        MarkDirty();
        go.NotifyParentChanged(wasActive);
    }

    /// <summary>
    /// A parent axis scaled to zero has no inverse, so the world value is kept instead of becoming
    /// infinite.
    /// </summary>
    private static float SafeDiv(float a, float b) => b == 0 ? a : a / b;

    private static void SetSceneRecursive(GameObject go, Scene? scene)
    {
        go.sceneRef = scene;
        foreach (var c in go.transformRef.children) SetSceneRecursive(c.gameObject, scene);
    }

    public int GetSiblingIndex()
    {
        if (parentRef is not null) return parentRef.children.IndexOf(this);
        return gameObject.sceneRef?.roots.IndexOf(gameObject) ?? 0;
    }

    public void SetSiblingIndex(int index)
    {
        if (parentRef is null)
        {
            var roots = gameObject.sceneRef?.roots;
            if (roots is null) return;
            roots.Remove(gameObject);
            // Clamped after the removal, so the index counts the remaining siblings and
            // int.MaxValue lands at the end.
            roots.Insert(Math.Clamp(index, 0, roots.Count), gameObject);
            return;
        }
        parentRef.children.Remove(this);
        parentRef.children.Insert(Math.Clamp(index, 0, parentRef.children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Child by name, or by a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        var t = this;
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            // The first child with the name wins and there is no backtracking: for "a/b" a second
            // "a" is not tried when the first has no "b".
            foreach (var c in t.children)
                if (c.gameObject.name == part) { next = c; break; }
            if (next is null) return null;
            t = next;
        }
        return t;
    }

    /// <summary>Depth-first search of the whole subtree for a name.</summary>
    public Transform? FindDeep(string childName)
    {
        // Checks a child, then its whole subtree, before the next sibling; this transform's own
        // name is not tested.
        foreach (var c in children)
        {
            if (c.gameObject.name == childName) return c;
            var d = c.FindDeep(childName);
            if (d is not null) return d;
        }
        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t.parentRef) if (t == other) return true;
        return false;
    }

    public void DetachChildren()
    {
        // Loops over a copy because SetParent removes each child from the list.
        foreach (var c in children.ToArray()) c.SetParent(null, true);
    }

    /// <summary>
    /// Enumerates a snapshot, so a loop body may reparent children without breaking the
    /// enumeration.
    /// </summary>
    public IEnumerator<Transform> GetEnumerator() => children.ToList().GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    internal void MarkDirty()
    {
        hasChanged = true;
        version++;
        // Stopping here saves walking the subtree again, and relies on the descendants of a dirty
        // transform having been marked already.
        if (_worldDirty) return;
        _worldDirty = true;
        for (var i = 0; i < children.Count; i++) children[i].MarkDirty();
    }

    private void RecomputeWorld()
    {
        // Row-vector order: scale first, then rotation, then translation, and the parent's matrix
        // last. Reading that matrix recomputes dirty ancestors on the way up.
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) *
                    Matrix4x4.CreateTranslation(_localPosition);
        _world = parentRef is null ? local : local * parentRef.localToWorldMatrix;
        _worldDirty = false;
    }

    /// <summary>A fresh copy owns no hierarchy yet; the cloner rebuilds it.</summary>
    internal void ResetForClone()
    {
        parentRef = null;
        // A new list, not Clear, so that a list shared with the source would keep its entries.
        children = new List<Transform>();
        _worldDirty = true;
    }

    /// <summary>Takes over another transform's place (used when a rect transform replaces a plain one).</summary>
    internal virtual void CopyFrom(Transform old)
    {
        _localPosition = old._localPosition;
        _localRotation = old._localRotation;
        _localScale = old._localScale;
        parentRef = old.parentRef;
        // Takes the old transform's slot, which preserves the sibling order.
        if (parentRef is not null) parentRef.children[parentRef.children.IndexOf(old)] = this;
        foreach (var c in old.children)
        {
            c.parentRef = this;
            children.Add(c);
        }
        old.children.Clear();
        _worldDirty = true;
        MarkDirty();
    }
}
