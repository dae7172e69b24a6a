/*
 * Copies in two passes that share one map from each source object to its copy. CloneTree first
 * creates the objects and components and records every pair; Clone then walks that map and fills
 * in the component settings through CloneValue. The order matters because a setting may refer to
 * an object anywhere in the tree, and its copy must be in the map by then.
 */
using System.Collections;

namespace Vitrine.Engine.Serialization;

/// <summary>
/// Copies an object tree with all its components and their settings. References to objects and components
/// inside the copied tree point to their copies; references outside it, and assets, are shared. Settings of
/// classes marked [Serializable] (call lists, nested settings) are copied member by member.
/// </summary>
internal static class ObjectCloner
{
    public static SceneObject Clone(SceneObject source)
    {
        var map = new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        var copy = CloneTree(source, null, map);
        foreach (var (src, dst) in map)
        {
            // Objects and transforms are in the map only as targets for references; CloneTree has
            // already copied their own state.
            if (src is not Component sc || src is Transform) continue;
            var dc = (Component)dst;
            foreach (var m in SettingMembers.Of(sc.GetType()).All)
                m.Set(dc, CloneValue(m.Get(sc), m.Type, map));
        }
        return copy;
    }

    /// <summary>
    /// Destroyed components and children are left out of the copy and of the map, so a setting that
    /// refers to one keeps the source reference.
    /// </summary>
    private static SceneObject CloneTree(SceneObject src, SceneObject? parent, Dictionary<EngineObject, EngineObject> map)
    {
        var dst = new SceneObject(src.Name) { Tag = src.Tag, Layer = src.Layer };
        dst.SetActiveSilently(src.ActiveSelf);
        map[src] = dst;
        map[src.Transform] = dst.Transform;
        var t = src.Transform;
        dst.Transform.LocalPosition = t.LocalPosition;
        dst.Transform.LocalRotation = t.LocalRotation;
        dst.Transform.LocalScale = t.LocalScale;
        foreach (var c in src.ComponentList)
        {
            if (c is Transform || c.IsDestroyed) continue;
            var dc = (Component)Activator.CreateInstance(c.GetType())!;
            dc.SetEnabledSilently(c.Enabled);
            dc.Attach(dst);
            dst.ComponentList.Add(dc);
            map[c] = dc;
        }
        // The parent is set after the local values, without keeping the world position, so a child
        // at local (1, 0, 0) stays there under its new parent.
        if (parent != null) dst.Transform.SetParentCore(parent.Transform, worldPositionStays: false);
        foreach (var child in src.Transform.ChildList)
            if (!child.IsDestroyed) CloneTree(child.SceneObject, dst, map);
        return dst;
    }

    /// <summary>
    /// Only engine objects are looked up in the map. A list used by two settings therefore becomes
    /// two separate lists.
    /// </summary>
    private static object? CloneValue(object? value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case null: return null;
            case EngineObject eo: return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case string: return value;
            case Array array:
            {
                var elem = array.GetType().GetElementType()!;
                var copy = Array.CreateInstance(elem, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CloneValue(array.GetValue(i), elem, map), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var elem = value.GetType().GetGenericArguments()[0];
                var copy = (IList)Activator.CreateInstance(value.GetType())!;
                foreach (var item in list) copy.Add(CloneValue(item, elem, map));
                return copy;
            }
        }
        var type = value.GetType();
        if (type.IsValueType) return value;
        // Without a public parameterless constructor no copy can be created, so such an object is
        // shared instead.
        if (type.IsDefined(typeof(SerializableAttribute), false) && type.GetConstructor(Type.EmptyTypes) != null)
        {
            var copy = Activator.CreateInstance(type)!;
            foreach (var m in SettingMembers.Of(type).All) m.Set(copy, CloneValue(m.Get(value), m.Type, map));
            return copy;
        }
        return value; // assets and other shared objects
    }
}
