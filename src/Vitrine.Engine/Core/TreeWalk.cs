namespace Vitrine.Engine;

/// <summary>What a walk does at each object it visits; false ends the walk. A struct, so a walk allocates nothing.</summary>
internal interface IObjectVisitor
{
    bool Visit(SceneObject obj);
}

/// <summary>
/// The one walk over object trees (finding components and objects, the main camera, waking, disabling and
/// destroying a subtree), depth first, an object before its children, children in order. Its one rule of
/// activity (<see cref="Enters"/>): an active-only walk visits an object only if it is active in the hierarchy,
/// so an inactive object is passed over with everything under it; a walk that includes inactive objects visits
/// them all; a destroyed object is never visited. Walks that carry state down the tree (layout, interface
/// drawing, the renderer) keep their own recursion but go into a child by the same rule.
/// </summary>
public static class TreeWalk
{
    /// <summary>Whether a walk that has reached an object's parent goes on into the object.</summary>
    public static bool Enters(SceneObject child, bool includeInactive = false) =>
        !child.IsDestroyed && (includeInactive || child.ActiveSelf);

    /// <summary>Walks <paramref name="start"/> and its descendants; false if the visitor ended the walk.</summary>
    internal static bool Walk<TVisitor>(SceneObject start, bool includeInactive, ref TVisitor visitor) where TVisitor : struct, IObjectVisitor
    {
        // The start may be anywhere in a tree: its parents decide whether it is active.
        if (start.IsDestroyed || (!includeInactive && !start.ActiveInHierarchy)) return true;
        return Descend(start, includeInactive, ref visitor);
    }

    /// <summary>Walks every root of the loaded scenes, in load order, then the survivors'.</summary>
    internal static bool WalkScenes<TVisitor>(World world, bool includeInactive, ref TVisitor visitor) where TVisitor : struct, IObjectVisitor
    {
        var loaded = world.Scenes.LoadedScenes;
        for (int i = 0; i <= loaded.Count; i++)
        {
            var roots = (i < loaded.Count ? loaded[i] : world.Scenes.PersistentScene).RootList;
            for (int j = 0; j < roots.Count; j++)
            {
                var root = roots[j];
                if (!Enters(root, includeInactive)) continue;
                if (!Descend(root, includeInactive, ref visitor)) return false;
            }
        }
        return true;
    }

    // Below a visited object, active in the hierarchy means active itself.
    private static bool Descend<TVisitor>(SceneObject obj, bool includeInactive, ref TVisitor visitor) where TVisitor : struct, IObjectVisitor
    {
        if (!visitor.Visit(obj)) return false;
        var children = obj.Transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i].SceneObject;
            if (!Enters(child, includeInactive)) continue;
            if (!Descend(child, includeInactive, ref visitor)) return false;
        }
        return true;
    }

    /// <summary>The first live component of type T.</summary>
    internal struct FirstOf<T> : IObjectVisitor where T : class
    {
        public T? Found;

        public bool Visit(SceneObject obj)
        {
            var components = obj.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T t && !components[i].IsDestroyed) { Found = t; return false; }
            return true;
        }
    }

    /// <summary>Every live component of type T, into a list.</summary>
    internal readonly struct AllOf<T>(List<T> into) : IObjectVisitor where T : class
    {
        public bool Visit(SceneObject obj)
        {
            var components = obj.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is T t && !components[i].IsDestroyed) into.Add(t);
            return true;
        }
    }

    /// <summary>Every component but the transforms, destroyed or not: what the lifecycle wakes, disables or destroys.</summary>
    internal readonly struct LifecycleComponents(List<Component> into, List<SceneObject>? objects = null) : IObjectVisitor
    {
        public bool Visit(SceneObject obj)
        {
            objects?.Add(obj);
            var components = obj.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is not Transform) into.Add(components[i]);
            return true;
        }
    }

    /// <summary>The first object with a name.</summary>
    internal struct Named(string name) : IObjectVisitor
    {
        public SceneObject? Found;

        public bool Visit(SceneObject obj)
        {
            if (obj.Name != name) return true;
            Found = obj;
            return false;
        }
    }
}
