/*
 * Cloning runs in two passes that share one map from each source object, transform and component
 * to its copy. CloneTree walks the hierarchy, builds the copies and fills the map; CopyFields then
 * sets the serialized fields, with CopyValue looking references up in that map. The passes can't
 * be merged, because a field may refer to an object that the walk reaches later.
 */
using System.Collections;

namespace Engine;

/// <summary>
/// Copies an object tree for instantiation: new objects with the same names, tags, active flags
/// and local placement, and new components whose serialized fields are copied. References into
/// the copied tree point at the copies; references outside it, and assets, are shared.
/// </summary>
internal static class ObjectCloner
{
    public static GameObject Clone(GameObject source)
    {
        // Keys compare by identity, so a component type that overrides Equals can't be mistaken
        // for another one.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component from, Component to)>();
        var root = CloneTree(source, null, map, pairs);
        foreach (var (from, to) in pairs)
            CopyFields(from, to, map);
        return root;
    }

    private static GameObject CloneTree(GameObject src, GameObject? parent, Dictionary<object, object> map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        // Done before components are attached, so Attach already finds the object inactive.
        if (!src.ActiveSelf) dst.SetActive(false);
        var t = dst.Transform;
        t.LocalPosition = src.Transform.LocalPosition;
        t.LocalRotation = src.Transform.LocalRotation;
        t.LocalScale = src.Transform.LocalScale;
        if (parent != null) t.SetParent(parent.Transform, worldPositionStays: false);
        map[src] = dst;
        map[src.Transform] = t;
        foreach (var c in src.Components)
        {
            // A destroyed component gets no map entry, so a copied field that refers to it keeps
            // the source's reference.
            if (c.IsDestroyed) continue;
            var copy = (Component)Activator.CreateInstance(c.GetType())!;
            if (c is Behaviour b && !b.Enabled) ((Behaviour)copy).Enabled = false;
            dst.Attach(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src.Transform.Children)
            CloneTree(child.GameObject, dst, map, pairs);
        return dst;
    }

    private static void CopyFields(object from, object to, Dictionary<object, object> map)
    {
        foreach (var f in SerializedFields.Of(from.GetType()))
            f.SetValue(to, CopyValue(f.GetValue(from), f.FieldType, map));
    }

    private static object? CopyValue(object? value, Type declared, Dictionary<object, object> map)
    {
        switch (value)
        {
            case null: return null;
            case string or Asset: return value;
            case GameObject or Transform or Component:
                // A miss means the target lies outside the cloned tree, so the reference is
                // shared.
                return map.TryGetValue(value, out var mapped) ? mapped : value;
            case Array arr:
            {
                var et = arr.GetType().GetElementType()!;
                var copy = Array.CreateInstance(et, arr.Length);
                for (int i = 0; i < arr.Length; i++) copy.SetValue(CopyValue(arr.GetValue(i), et, map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var et = value.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                // Items are copied one by one: a list holding a child of the tree and an Asset
                // yields a new list with the child's copy and the same Asset.
                foreach (var item in list) copy.Add(CopyValue(item, et, map));
                return copy;
            }
        }
        var t = value.GetType();
        if (t.IsValueType) return value;
        if (SerializedFields.IsDataClass(t))
        {
            var copy = Activator.CreateInstance(t)!;
            // Recurses through nested data; these copies aren't put in the map, so one instance
            // held by two fields becomes two.
            CopyFields(value, copy, map);
            return copy;
        }
        // Other classes, such as dictionaries, stay shared with the source.
        return value;
    }
}
