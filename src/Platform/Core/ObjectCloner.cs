/*
 * Copies an object tree in passes that must keep their order. CloneTree builds the new objects and
 * unattached component copies, recording each original and its copy in a shared map. Remap then
 * redirects the copies' fields through that map, and only afterwards are the components attached
 * and the root given its parent. World.Instantiate calls this inside a creation batch, so Awake
 * waits until all of it is done.
 */
using System.Collections;
using System.Reflection;

namespace CardRunner.Platform;

/// <summary>Copies an object tree; references inside the tree point at the copies.</summary>
internal static class ObjectCloner
{
    public static GameObject Clone(World world, GameObject original, Transform? parent, bool worldPositionStays)
    {
        // Keys are compared by identity, so a type that overrides Equals cannot make two originals
        // share one entry.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component copy, GameObject target)>();
        // The root is built without a parent: if the requested parent lies inside the original
        // tree, the walk must not meet the copy among the children.
        var root = CloneTree(world, original, null, map, pairs);
        root.name = original.name + "(Clone)";
        // Needs the finished map, since a component may refer to an object that comes later in the
        // tree.
        foreach (var (src, copy, _) in pairs) Remap(copy, map);
        foreach (var (_, copy, target) in pairs) target.AddComponent(copy);
        if (parent != null)
        {
            if (worldPositionStays)
            {
                // The root has no parent yet, so this sets the pose that SetParent is then told to
                // keep.
                root.transform.position = original.transform.position;
                root.transform.rotation = original.transform.rotation;
            }
            root.transform.SetParent(parent, worldPositionStays);
        }
        return root;
    }

    static GameObject CloneTree(World world, GameObject src, Transform? parent, Dictionary<object, object> map, List<(Component, Component, GameObject)> pairs)
    {
        var go = new GameObject(world, src.name, parent) { tag = src.tag, layer = src.layer, isStatic = src.isStatic };
        // Copies the object's own flag, not the inherited state, and does so while it has no
        // components to notify.
        if (!src.activeSelf) go.SetActive(false);
        map[src] = go;
        map[src.transform] = go.transform;
        go.transform.localPosition = src.transform.localPosition;
        go.transform.localRotation = src.transform.localRotation;
        go.transform.localScale = src.transform.localScale;
        foreach (var c in src.components)
        {
            // The new object already has its own transform, so that one is mapped and filled in by
            // hand above.
            if (c is Transform || c.IsDestroyed) continue;
            var copy = c.CloneShallow();
            map[c] = copy;
            pairs.Add((c, copy, go));
        }
        foreach (var child in src.transform.children)
            CloneTree(world, child.gameObject, go.transform, map, pairs);
        return go;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2075", Justification = "Component keeps the fields of every type derived from it, and each base walked here below Component is one of those.")]
    static void Remap(Component copy, Dictionary<object, object> map)
    {
        // Reflection does not return a base class's private fields from a derived type, so each
        // level is read separately. The walk stops before Behaviour and Component, leaving their
        // own fields alone.
        for (var t = copy.GetType(); t != null && t != typeof(Component) && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                var v = f.GetValue(copy);
                if (v == null || f.IsInitOnly && f.FieldType.IsValueType) continue;
                var nv = RemapValue(v, map);
                if (!ReferenceEquals(nv, v)) f.SetValue(copy, nv);
            }
        }
    }

    static object RemapValue(object v, Dictionary<object, object> map)
    {
        // A reference into the tree becomes its copy; one to an object outside, such as a shared
        // camera, is kept.
        if (v is GameObject or Component) return map.TryGetValue(v, out var m) ? m : v;
        if (v is Array arr && !arr.GetType().GetElementType()!.IsValueType)
        {
            // The array is new even if no element changes, and two fields sharing one array end up
            // with separate ones.
            var copy = (Array)arr.Clone();
            for (int i = 0; i < copy.Length; i++) { var e = copy.GetValue(i); if (e != null) copy.SetValue(RemapValue(e, map), i); }
            return copy;
        }
        if (v is Array valArr) return valArr.Clone();
        var type = v.GetType();
        if (v is IList list && type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            // Lists are per instance; a copy must not share its list with the original.
            var copy = NewList(type);
            foreach (var e in list) copy.Add(e == null ? null : RemapValue(e, map));
            return copy;
        }
        // Anything else, structs and dictionaries included, goes back as it is, without a look
        // inside for references.
        return v;
    }

    [System.Diagnostics.CodeAnalysis.UnconditionalSuppressMessage("Trimming", "IL2067", Justification = "The type is a List<T> the component already holds an instance of: its parameterless constructor is part of the list type the build keeps.")]
    static IList NewList(Type type) => (IList)Activator.CreateInstance(type)!;
}
