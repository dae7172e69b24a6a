namespace Vitrine.Engine;

/// <summary>
/// Where objects live: placing objects in scenes, moving them in the tree, finding them, and the ordered lists
/// of components the frame loop walks (scene order, hierarchy order, component order), one per repeating step
/// with only the components whose type overrides it, rebuilt only after the structure changed.
/// </summary>
public sealed class ObjectRegistry
{
    private readonly World _world;
    // The three steps' lists side by side in one array: physics steps, then per-frame, then after-frame.
    private Component[] _order = [];
    private int _frameStart, _afterFrameStart;
    private bool _orderDirty = true;
    private readonly List<Component> _physicsBuild = new(), _frameBuild = new(), _afterFrameBuild = new();

    internal ObjectRegistry(World world) => _world = world;

    /// <summary>
    /// Changes whenever an object is placed, moved, removed or switched on or off, or gains or loses a component:
    /// what a system found by walking the tree is still true while this number is the same.
    /// </summary>
    public int HierarchyVersion { get; private set; }

    internal void StructureChanged()
    {
        _orderDirty = true;
        HierarchyVersion++;
    }

    internal void ActivityChanged() => HierarchyVersion++;

    /// <summary>Puts a (dormant or detached) object into a scene, under a parent or at the root, and brings it to life.</summary>
    internal void Place(SceneObject obj, Scene scene, Transform? parent)
    {
        AdoptSubtree(obj, scene);
        if (parent != null)
        {
            obj.Transform.SetParentCore(parent, worldPositionStays: false);
            AdoptSubtree(obj, parent.SceneObject.SceneRef ?? scene);
        }
        else scene.RootList.Add(obj);
        StructureChanged();
        if (obj.ActiveInHierarchy) _world.Lifecycle.Activate(obj);
    }

    /// <summary>Brings a whole scene's roots to life as one batch: every component wakes before any is enabled.</summary>
    internal void PlaceScene(Scene scene, List<SceneObject> roots)
    {
        foreach (var r in roots)
        {
            AdoptSubtree(r, scene);
            scene.RootList.Add(r);
        }
        StructureChanged();
        _world.Lifecycle.Activate(roots);
    }

    private void AdoptSubtree(SceneObject obj, Scene scene)
    {
        obj.WorldRef = _world;
        obj.SceneRef = scene;
        foreach (var child in obj.Transform.ChildList) AdoptSubtree(child.SceneObject, scene);
    }

    internal void Reparent(Transform t, Transform? parent, bool worldPositionStays)
    {
        var obj = t.SceneObject;
        bool wasActive = obj.ActiveInHierarchy;
        var oldScene = obj.SceneRef;
        if (t.Parent == null) oldScene?.RootList.Remove(obj);
        t.SetParentCore(parent, worldPositionStays);
        if (parent == null) oldScene?.RootList.Add(obj);
        else if (parent.SceneObject.SceneRef is { } newScene && newScene != oldScene) AdoptSubtree(obj, newScene);
        StructureChanged();
        bool nowActive = obj.ActiveInHierarchy;
        if (wasActive && !nowActive) _world.Lifecycle.Deactivate(obj);
        else if (!wasActive && nowActive) _world.Lifecycle.Activate(obj);
    }

    /// <summary>Moves a root object (or the root of the given object) to the survivors' scene.</summary>
    internal void MakePersistent(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.SceneRef == null || root.SceneRef.IsPersistent) return;
        root.SceneRef.RootList.Remove(root);
        AdoptSubtree(root, _world.Scenes.PersistentScene);
        _world.Scenes.PersistentScene.RootList.Add(root);
        StructureChanged();
    }

    internal void Detach(SceneObject obj)
    {
        if (obj.Transform.Parent != null) obj.Transform.SetParentCore(null, worldPositionStays: false);
        else obj.SceneRef?.RootList.Remove(obj);
        StructureChanged();
    }

    /// <summary>The scenes in walking order: loaded scenes as loaded, then the survivors. Walking it allocates nothing.</summary>
    internal SceneWalk ScenesInOrder() => new(_world.Scenes);

    internal readonly struct SceneWalk
    {
        private readonly SceneManager _scenes;
        public SceneWalk(SceneManager scenes) => _scenes = scenes;
        public Enumerator GetEnumerator() => new(_scenes);

        public struct Enumerator
        {
            private readonly SceneManager _scenes;
            private int _index;
            public Enumerator(SceneManager scenes) { _scenes = scenes; _index = -1; }
            public readonly Scene Current => _index < _scenes.SceneCount ? _scenes.GetSceneAt(_index) : _scenes.PersistentScene;
            public bool MoveNext() => ++_index <= _scenes.SceneCount;
        }
    }

    /// <summary>
    /// The ordered components to call in a repeating step (physics, per-frame or after-frame): those whose type
    /// overrides it. The span stays valid while the phase runs.
    /// </summary>
    internal ReadOnlySpan<Component> Ordered(LifecycleSteps step)
    {
        if (_orderDirty) RebuildOrder();
        return step switch
        {
            LifecycleSteps.OnPhysicsStep => new ReadOnlySpan<Component>(_order, 0, _frameStart),
            LifecycleSteps.OnFrame => new ReadOnlySpan<Component>(_order, _frameStart, _afterFrameStart - _frameStart),
            LifecycleSteps.OnAfterFrame => new ReadOnlySpan<Component>(_order, _afterFrameStart, _order.Length - _afterFrameStart),
            _ => throw new ArgumentOutOfRangeException(nameof(step), step, "only the repeating steps have lists"),
        };
    }

    private void RebuildOrder()
    {
        _orderDirty = false;
        var scenes = _world.Scenes.LoadedScenes;
        for (int i = 0; i <= scenes.Count; i++)
        {
            var scene = i < scenes.Count ? scenes[i] : _world.Scenes.PersistentScene;
            foreach (var root in scene.RootList) Collect(root);
        }
        // A fresh array when the structure changes, so a phase still walking the old one is not disturbed.
        var next = new Component[_physicsBuild.Count + _frameBuild.Count + _afterFrameBuild.Count];
        _physicsBuild.CopyTo(next, 0);
        _frameBuild.CopyTo(next, _physicsBuild.Count);
        _afterFrameBuild.CopyTo(next, _physicsBuild.Count + _frameBuild.Count);
        _frameStart = _physicsBuild.Count;
        _afterFrameStart = _physicsBuild.Count + _frameBuild.Count;
        _order = next;
        _physicsBuild.Clear();
        _frameBuild.Clear();
        _afterFrameBuild.Clear();
    }

    private void Collect(SceneObject obj)
    {
        foreach (var c in obj.ComponentList)
        {
            if (c is Transform) continue;
            var steps = c.Overrides;
            if ((steps & LifecycleSteps.OnPhysicsStep) != 0) _physicsBuild.Add(c);
            if ((steps & LifecycleSteps.OnFrame) != 0) _frameBuild.Add(c);
            if ((steps & LifecycleSteps.OnAfterFrame) != 0) _afterFrameBuild.Add(c);
        }
        foreach (var child in obj.Transform.ChildList) Collect(child.SceneObject);
    }

    /// <summary>
    /// The first T in the loaded scenes (then the survivors), in walking order. "Active" means on an object active
    /// in the hierarchy; the component's own enabled flag does not matter.
    /// </summary>
    public T? FindFirst<T>(bool includeInactive = false) where T : class
    {
        var first = new TreeWalk.FirstOf<T>();
        TreeWalk.WalkScenes(_world, includeInactive, ref first);
        return first.Found;
    }

    /// <summary>Every T in the loaded scenes, in walking order, into <paramref name="results"/> (cleared first).</summary>
    public List<T> FindAll<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        results.Clear();
        var all = new TreeWalk.AllOf<T>(results);
        TreeWalk.WalkScenes(_world, includeInactive, ref all);
        return results;
    }

    /// <summary>The first active object with this name in the loaded scenes.</summary>
    public SceneObject? FindByName(string name)
    {
        var named = new TreeWalk.Named(name);
        TreeWalk.WalkScenes(_world, includeInactive: false, ref named);
        return named.Found;
    }

    /// <summary>
    /// The object at a path of names from a scene root ("Canvas/Menu/Play"), active or not, searched in every
    /// loaded scene; a path may start with "SceneName:" to name the scene.
    /// </summary>
    public SceneObject? FindByPath(string path)
    {
        string? sceneName = null;
        int colon = path.IndexOf(':');
        if (colon > 0) { sceneName = path[..colon]; path = path[(colon + 1)..]; }
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return null;
        foreach (var scene in ScenesInOrder())
        {
            if (sceneName != null && scene.Name != sceneName) continue;
            foreach (var root in scene.RootList)
            {
                if (root.Name != parts[0]) continue;
                var t = parts.Length == 1 ? root.Transform : root.Transform.Find(string.Join('/', parts, 1, parts.Length - 1));
                if (t != null) return t.SceneObject;
            }
        }
        return null;
    }
}
