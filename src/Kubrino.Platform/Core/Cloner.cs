/*
 * Copies a scene object tree in two passes. CloneTree first builds every object and component and
 * records each original with its copy in one shared map; only then does CopyFields fill in the
 * fields, so a reference to something later in the tree already finds its copy. CopyValue decides
 * for each value whether it is remapped, copied or shared, and Fields chooses and caches the
 * fields of each type.
 */
using System.Collections;
using System.Reflection;

namespace Kubrino.Platform;

/// <summary>
/// Deep copy of a template object tree. Public and [SerializeField] fields are copied; lists and
/// arrays are copied element by element; references to objects inside the template are remapped
/// to their copies. Other private fields keep the values the new component's constructor gives.
/// </summary>
internal static class Cloner
{
    private static readonly Dictionary<Type, FieldInfo[]> FieldCache = new();

    /// <summary>
    /// A component as template still copies its whole game object; result is then the copy of that
    /// component, looked up in the map, while the return value is the new root.
    /// </summary>
    public static GameObject Clone(EngineObject template, out EngineObject result)
    {
        var root = template switch
        {
            GameObject g => g,
            Component c => c.gameObject,
            _ => throw new ArgumentException("Only scene objects can be instantiated: " + template.GetType().Name),
        };
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var copy = CloneTree(root, null, map, pairs);
        foreach (var (from, to) in pairs) CopyFields(from, to, map);
        copy.name = root.name + "(Clone)";
        result = template is GameObject ? copy : map[template];
        return copy;
    }

    private static GameObject CloneTree(GameObject src, Transform? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var go = new GameObject(src.name, detached: true) { tag = src.tag, layer = src.layer };
        go.SetActiveSilently(src.activeSelf);
        map[src] = go;
        var t = go.transform;
        t.SetLocalPose(src.transform.localPosition, src.transform.localRotation, src.transform.localScale);
        map[src.transform] = t;
        if (parent is not null) t.AttachTo(parent);
        foreach (var c in src.RawComponents)
        {
            // The new object already has its own transform, posed and mapped above, so a second
            // one must not be created.
            if (c is Transform) continue;
            var nc = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            go.AttachComponent(nc);
            map[c] = nc;
            pairs.Add((c, nc));
        }
        foreach (var child in src.transform.Children) CloneTree(child.gameObject, t, map, pairs);
        return go;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in Fields(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), map, 0));
        // The enabled flag is a private field without SerializeField, so Fields skips it. It is
        // set silently because the property setter could run enable or disable callbacks.
        if (from is Behaviour b) ((Behaviour)to).SetEnabledSilently(b.enabled);
    }

    private static object? CopyValue(object? v, Dictionary<EngineObject, EngineObject> map, int depth)
    {
        switch (v)
        {
            case null: return null;
            // An object outside the template is not in the map, so the copy goes on pointing at
            // the same one.
            case EngineObject o: return map.TryGetValue(o, out var m) ? m : o;
            case string: return v;
            // Handlers are dropped: the copy does not call the template's subscribers.
            case Delegate: return null;
        }
        var type = v.GetType();
        // Beyond eight levels of nesting the value is shared instead of copied, which also ends
        // the recursion when plain objects refer to each other in a circle.
        if (type.IsPrimitive || type.IsEnum || depth > 8) return v;
        if (type.IsArray && v is Array arr)
        {
            var na = Array.CreateInstance(type.GetElementType()!, arr.Length);
            for (int i = 0; i < arr.Length; i++) na.SetValue(CopyValue(arr.GetValue(i), map, depth + 1), i);
            return na;
        }
        if (v is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var nl = (IList)Activator.CreateInstance(type)!;
            foreach (var item in list) nl.Add(CopyValue(item, map, depth + 1));
            return nl;
        }
        if (type.IsValueType) return v;
        if (type.IsGenericType && v is IDictionary dict && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var nd = (IDictionary)Activator.CreateInstance(type)!;
            // Keys are remapped like values, so a dictionary keyed by template objects ends up
            // keyed by their copies.
            foreach (DictionaryEntry e in dict) nd[CopyValue(e.Key, map, depth + 1)!] = CopyValue(e.Value, map, depth + 1);
            return nd;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
        {
            var ns = Activator.CreateInstance(type)!;
            var add = type.GetMethod("Add")!;
            foreach (var item in (IEnumerable)v) add.Invoke(ns, [CopyValue(item, map, depth + 1)]);
            return ns;
        }
        if (type.GetCustomAttribute<SerializableAttribute>() is not null && type.GetConstructor(Type.EmptyTypes) is not null)
        {
            var no = Activator.CreateInstance(type)!;
            foreach (var f in Fields(type)) f.SetValue(no, CopyValue(f.GetValue(v), map, depth + 1));
            return no;
        }
        return v; // shared assets (materials, meshes, data objects)
    }

    private static FieldInfo[] Fields(Type type)
    {
        lock (FieldCache)
        {
            if (FieldCache.TryGetValue(type, out var cached)) return cached;
            var list = new List<FieldInfo>();
            // Reflection does not return the private fields of base classes, so each level is read
            // on its own. The walk stops at Component, which keeps the owner reference set by Bind
            // from being overwritten with the template's.
            for (var t = type; t is not null && t != typeof(Component) && t != typeof(object); t = t.BaseType)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (f.IsInitOnly || f.GetCustomAttribute<NonSerializedAttribute>() is not null) continue;
                    if (f.IsPublic || f.GetCustomAttribute<SerializeField>() is not null) list.Add(f);
                }
            }
            return FieldCache[type] = list.ToArray();
        }
    }
}
