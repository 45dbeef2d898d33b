using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine.Core;

/// <summary>
/// Deep copy of a scene object tree. Each component is created fresh (so its field initialisers run) and its
/// saved state is copied: public fields and fields marked [SerializeField]. References to objects and
/// components inside the copied tree are pointed at their copies; arrays and lists are copied, other values shared.
/// </summary>
internal static class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> fieldCache = new();

    public static GameObject Clone(GameObject original, RectTransform? parent)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        GameObject copy;
        using (World.Current.BeginBatch())
        {
            copy = CopyTree(original, parent, map, pairs);
            foreach (var (from, to) in pairs) CopyFields(from, to, map);
            foreach (var (from, to) in pairs) to.OnCloned(from);
        }
        return copy;
    }

    /// <summary>
    /// copyRoot must be the copy of the object that holds original. The match is by position in the
    /// component list, which relies on CopyTree adding components in source order.
    /// </summary>
    public static Component FindCounterpart(Component original, GameObject copyRoot)
    {
        var path = new List<int>();
        for (var t = original.transform; t != original.transform.root && t.parent != null; t = t.parent) path.Insert(0, t.GetSiblingIndex());
        // the copy's root corresponds to original.gameObject itself, so no path is needed
        var index = original.gameObject.components.IndexOf(original);
        return copyRoot.components[index];
    }

    private static GameObject CopyTree(GameObject src, RectTransform? parent, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> pairs)
    {
        var go = new GameObject(src.name, parent) { tag = src.tag, layer = src.layer };
        // Inactive copies stay inactive; children follow their own flags.
        if (!src.activeSelf) go.SetActive(false);
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.CopyLayoutFrom(src.transform);
        foreach (var c in src.components)
        {
            if (c is RectTransform || c.destroyed) continue;
            // a component's type is a class: an instance comes back or the call throws
            var nc = (Component)Activator.CreateInstance(c.GetType())!;
            map[c] = nc;
            pairs.Add((c, nc));
            if (c is Behaviour b && nc is Behaviour nb) nb.enabled = b.enabled;
            go.AddComponent(nc);
        }
        foreach (var child in src.transform.children) CopyTree(child.owner, go.transform, map, pairs);
        return go;
    }

    private static void CopyFields(Component from, Component to, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var f in Fields(from.GetType()))
        {
            var v = f.GetValue(from);
            f.SetValue(to, CopyValue(v, f.FieldType, map));
        }
    }

    private static object? CopyValue(object? v, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (v)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case UI.UIEvent: return Activator.CreateInstance(v.GetType());
            case string: return v;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!; // an array type has one
                var copy = Array.CreateInstance(et, arr.Length);
                for (var i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), et, map), i);
                return copy;
            }
            case IList list when v.GetType().IsGenericType && v.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(v.GetType())!; // a List<T>, a class
                var et = v.GetType().GetGenericArguments()[0];
                foreach (var item in list) copy.Add(CopyValue(item, et, map));
                return copy;
            }
            default: return v;
        }
    }

    /// <summary>
    /// Climbs the base types one by one because reflection does not return a base class's private
    /// fields when asked for the derived type. The result is cached per type.
    /// </summary>
    private static FieldInfo[] Fields(Type t) => fieldCache.GetOrAdd(t, static type =>
    {
        var list = new List<FieldInfo>();
        for (var x = type; x != null && x != typeof(Component) && x != typeof(EngineObject); x = x.BaseType)
        {
            foreach (var f in x.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                // Auto-property state is not copied, even where the backing field carries an
                // attribute.
                if (f.Name.Contains("k__BackingField")) continue;
                var saved = f.IsPublic ? f.GetCustomAttribute<NonSerializedField>() == null : f.GetCustomAttribute<SerializeField>() != null;
                if (saved) list.Add(f);
            }
        }
        return list.ToArray();
    });
}
