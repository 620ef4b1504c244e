using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Zimbrelo.Engine;

/// <summary>
/// Copies a template hierarchy. Component fields that point into the template are re-pointed at the copy;
/// lists and arrays are copied so clones never share them; other references (materials, clips) are shared.
/// Awake and OnEnable of the copy run after the whole copy is wired, if the template is active.
/// </summary>
/// <remarks>
/// PERF: the street clones templates while it runs (a block, its vehicles, its oranges), so the work tables of a
/// copy are reused, value-type arrays and lists are copied whole instead of item by item through boxes, and the
/// copy's name is kept per template name.
/// </remarks>
internal static class Cloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> FieldCache = new();
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> RecordFieldCache = new();
    private static readonly MethodInfo MemberwiseCloneMethod =
        typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;
    // Called directly rather than through reflection's invoke, which costs more than the copy itself.
    private static readonly Func<object, object> CopyFields = MemberwiseCloneMethod.CreateDelegate<Func<object, object>>();
    private static readonly ConcurrentDictionary<Type, bool> RecordTypes = new();
    private static readonly ConcurrentDictionary<Type, ListCopier> ListCopiers = new();
    private static readonly ConcurrentDictionary<string, string> CloneNames = new();
    // Past this many template names a name is built each time rather than kept (names made at run time).
    private const int MaxCloneNames = 4096;
    // A table that grew past this (a whole scene copied) is let go instead of kept for the next copy.
    private const int MaxPooledEntries = 4096;

    private delegate object ListCopier(IList source, Dictionary<EngineObject, EngineObject> map);

    // The tables of one copy. A copy can start another (an Awake that instantiates), so each takes its own.
    private sealed class Scratch
    {
        public readonly Dictionary<EngineObject, EngineObject> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component src, Component dst)> Copies = new();
    }

    [ThreadStatic] private static Stack<Scratch>? _free;

    public static T Clone<T>(T template, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays = false)
        where T : EngineObject
    {
        if (template is null) throw new ArgumentNullException(nameof(template), "The object you want to instantiate is null.");
        var sourceRoot = template switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException($"cannot instantiate {template.GetType().Name}"),
        };
        var free = _free ??= new Stack<Scratch>();
        var scratch = free.Count > 0 ? free.Pop() : new Scratch();
        try
        {
            return CloneWith(template, sourceRoot, parent, position, rotation, worldPositionStays, scratch.Map, scratch.Copies);
        }
        finally
        {
            // OnCloned gets the map only for the call: nothing keeps it, so it can serve the next copy.
            var big = scratch.Map.Count > MaxPooledEntries;
            scratch.Map.Clear();
            scratch.Copies.Clear();
            if (!big) free.Push(scratch);
        }
    }

    private static T CloneWith<T>(T template, GameObject sourceRoot, Transform? parent, Vector3? position, Quaternion? rotation,
        bool worldPositionStays, Dictionary<EngineObject, EngineObject> map, List<(Component src, Component dst)> copies)
        where T : EngineObject
    {
        var root = CopyObject(sourceRoot, null, map, copies);
        root.name = CloneName(sourceRoot.name);

        foreach (var (src, dst) in copies) Remap(src, dst, map);
        foreach (var (_, dst) in copies) dst.OnCloned(map);

        var t = root.transform;
        if (parent is not null) t.SetParent(parent, worldPositionStays);
        if (position is { } p) t.position = p;
        if (rotation is { } r) t.rotation = r;

        // Components register with the host only now, so nothing of a half-built copy is ever updated.
        foreach (var (_, dst) in copies) dst.OnAttached();
        Activate(root, sourceRoot);
        return (T)(object)map[template];
    }

    private static string CloneName(string name)
    {
        if (CloneNames.TryGetValue(name, out var kept)) return kept;
        var made = name + "(Clone)";
        if (CloneNames.Count < MaxCloneNames) CloneNames.TryAdd(name, made);
        return made;
    }

    private static GameObject CopyObject(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> copies)
    {
        var go = new GameObject(src.name) { tag = src.tag, layer = src.layer };
        go.SetActiveSilently(false);
        // NOTE: parented while still switched off, so no activation callback reaches a half-built copy.
        if (parent is not null) go.transform.SetParent(parent, false);
        map[src] = go;
        var srcT = src.transform;
        var dstT = go.transform;
        if (srcT.GetType() != typeof(Transform))
        {
            var rt = (Transform)ShallowCopy(srcT);
            go.ReplaceTransformForClone(rt);
            dstT = rt;
            copies.Add((srcT, rt));
        }
        dstT.localPosition = srcT.localPosition;
        dstT.localRotation = srcT.localRotation;
        dstT.localScale = srcT.localScale;
        map[srcT] = dstT;
        foreach (var c in src.components)
        {
            if (c is Transform || c.destroyed) continue;
            var copy = ShallowCopy(c);
            go.AttachRaw(copy);
            map[c] = copy;
            copies.Add((c, copy));
        }
        foreach (var child in srcT.children)
        {
            if (child.gameObject.destroyed) continue;
            CopyObject(child.gameObject, dstT, map, copies);
        }
        go.SetActiveSilently(src.activeSelf);
        return go;
    }

    private static void Activate(GameObject root, GameObject source)
    {
        if (!root.activeInHierarchy) return;
        root.ActivateAfterClone();
    }

    private static Component ShallowCopy(Component c)
    {
        var copy = (Component)CopyFields(c);
        copy.owner = null;
        copy.destroyed = false;
        copy.destroyQueued = false;
        if (copy is Behaviour b)
        {
            b.awoken = false;
            b.started = false;
            b.startQueued = false;
            b.enabledCalled = false;
            b.hostIndex = -1;
            b.host = null;
        }
        if (copy is Transform t) t.ResetForClone();
        return copy;
    }

    private static void Remap(Component src, Component dst, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in FieldsOf(src.GetType()))
        {
            var v = f.GetValue(src);
            if (v is null) continue;
            f.SetValue(dst, MapValue(v, f.FieldType, map));
        }
    }

    private static object? MapValue(object v, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            // A value never maps to anything else, so a vector or number array is copied whole.
            case Array arr when arr.GetType().IsSZArray && arr.GetType().GetElementType()!.IsValueType:
                return arr.Clone();
            case Array arr when arr.Rank == 1:
            {
                var et = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(et, arr.Length);
                for (var i = 0; i < arr.Length; i++)
                {
                    var item = arr.GetValue(i);
                    copy.SetValue(item is null ? null : MapValue(item, et, map), i);
                }
                return copy;
            }
            case Array arr:
                return arr.Clone();
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
                return ListCopiers.GetOrAdd(v.GetType(), static t => MakeListCopier(t.GetGenericArguments()[0]))(list, map);
            case not null when IsRecord(v.GetType()):
            {
                // Authored records (marked serializable) are values: each copy gets its own, pointing at its own parts.
                var copy = CopyFields(v);
                foreach (var f in RecordFieldsOf(v.GetType()))
                {
                    var fv = f.GetValue(v);
                    if (fv is not null) f.SetValue(copy, MapValue(fv, f.FieldType, map));
                }
                return copy;
            }
            default:
                return v;
        }
    }

    private static ListCopier MakeListCopier(Type element)
    {
        var name = element.IsValueType ? nameof(CopyValueList) : nameof(CopyReferenceList);
        var method = typeof(Cloner).GetMethod(name, BindingFlags.Static | BindingFlags.NonPublic)!.MakeGenericMethod(element);
        return method.CreateDelegate<ListCopier>();
    }

    // Same count and capacity as the list it copies.
    private static object CopyValueList<T>(IList source, Dictionary<EngineObject, EngineObject> map) => new List<T>((List<T>)source);

    private static object CopyReferenceList<T>(IList source, Dictionary<EngineObject, EngineObject> map) where T : class?
    {
        var list = (List<T>)source;
        var copy = new List<T>(list.Count);
        IList untyped = copy;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            untyped.Add(item is null ? null : MapValue(item, typeof(T), map));
        }
        return copy;
    }

    // Asked of every value a copy meets, so the answer is kept per type.
    private static bool IsRecord(Type t) => RecordTypes.GetOrAdd(t, static type => IsRecordType(type));

    private static bool IsRecordType(Type t) =>
        t.IsClass && !typeof(EngineObject).IsAssignableFrom(t) && t.IsDefined(typeof(SerializableAttribute), false);

    private static FieldInfo[] RecordFieldsOf(Type t) => RecordFieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var k = type; k is not null && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string)) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.FieldType.IsValueType && !f.FieldType.IsGenericType) continue;
                list.Add(f);
            }
        return list.ToArray();
    });

    private static FieldInfo[] FieldsOf(Type t) => FieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var k = type; k is not null && k != typeof(Component) && k != typeof(Behaviour) && k != typeof(Transform) && k != typeof(object); k = k.BaseType)
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly && f.FieldType.IsValueType) continue;
                if (f.FieldType.IsPrimitive || f.FieldType.IsEnum || f.FieldType == typeof(string)) continue;
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                if (f.FieldType.IsValueType && !f.FieldType.IsGenericType) continue;
                list.Add(f);
            }
        return list.ToArray();
    });
}
