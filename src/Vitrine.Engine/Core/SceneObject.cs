namespace Vitrine.Engine;

/// <summary>
/// A named object of a scene: a transform, a list of components, a layer, a tag and an active flag.
/// Objects created with a world join its active scene; objects built from a template file and not yet
/// copied into a scene are dormant (no lifecycle calls) until they are placed in one.
/// </summary>
public sealed class SceneObject : EngineObject
{
    internal readonly List<Component> ComponentList = new(4);
    private bool _activeSelf = true;
    private int _layer;

    internal World? WorldRef;
    internal Scene? SceneRef;

    public Transform Transform { get; }

    public string Tag { get; set; } = "";

    /// <summary>0..31; see <see cref="Layers"/>.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(value));
            _layer = value;
        }
    }

    /// <summary>Creates an object in the world's active scene, awake and enabled at once.</summary>
    public SceneObject(World world, string name = "Object") : this(name)
    {
        world.Objects.Place(this, world.Scenes.ActiveSceneOrSurvivors, parent: null);
    }

    /// <summary>Creates a dormant object belonging to no world (templates, scene building).</summary>
    internal SceneObject(string name)
    {
        Name = name;
        Transform = new Transform();
        Transform.Attach(this);
        ComponentList.Add(Transform);
    }

    public World? World => WorldRef;
    internal override World? OwnerWorld => WorldRef;

    /// <summary>The scene the object belongs to; the survivors' scene for objects kept across loads.</summary>
    public Scene? Scene => SceneRef;

    /// <summary>Live means the object takes part in the lifecycle: it is in a world and a scene.</summary>
    internal bool IsLive => WorldRef != null && SceneRef != null && !IsDestroyed;

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            for (var t = Transform; t != null; t = t.Parent)
                if (!t.SceneObject._activeSelf) return false;
            return true;
        }
    }

    public IReadOnlyList<Component> Components => ComponentList;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        bool wasActive = ActiveInHierarchy;
        _activeSelf = value;
        if (!IsLive) return;
        WorldRef!.Objects.ActivityChanged();
        bool nowActive = ActiveInHierarchy;
        if (wasActive == nowActive) return;
        if (nowActive) WorldRef!.Lifecycle.Activate(this);
        else WorldRef!.Lifecycle.Deactivate(this);
    }

    /// <summary>Sets the flag without lifecycle calls; used while building dormant objects.</summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"{type.Name} cannot be added as a component", nameof(type));
        return AddComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AddComponent(Component component)
    {
        component.Attach(this);
        ComponentList.Add(component);
        if (IsLive)
        {
            WorldRef!.Objects.StructureChanged();
            if (ActiveInHierarchy) WorldRef.Lifecycle.WakeAndEnable(component);
        }
        return component;
    }

    internal void RemoveComponent(Component component)
    {
        ComponentList.Remove(component);
        WorldRef?.Objects.StructureChanged();
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in ComponentList)
            if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    /// <summary>Fills <paramref name="results"/> (cleared first) with this object's components of type T.</summary>
    public List<T> GetComponents<T>(List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        results.Clear();
        foreach (var c in ComponentList)
            if (c is T t && !c.IsDestroyed) results.Add(t);
        return results;
    }

    /// <summary>The first T on this object or a descendant, depth first; inactive descendants only if asked.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        var first = new TreeWalk.FirstOf<T>();
        TreeWalk.Walk(this, includeInactive, ref first);
        return first.Found;
    }

    /// <summary>All T on this object and its descendants, depth first, into <paramref name="results"/> (cleared first).</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        results.Clear();
        var all = new TreeWalk.AllOf<T>(results);
        TreeWalk.Walk(this, includeInactive, ref all);
        return results;
    }

    /// <summary>The first T on this object or an ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            var found = t.SceneObject.GetComponent<T>();
            if (found != null) return found;
        }
        return null;
    }

    /// <summary>All T on this object and its ancestors, nearest first.</summary>
    public List<T> GetComponentsInParent<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        results.Clear();
        for (var t = Transform; t != null; t = t.Parent)
        {
            if (!includeInactive && !t.SceneObject.ActiveInHierarchy) continue;
            foreach (var c in t.SceneObject.ComponentList)
                if (c is T found && !c.IsDestroyed) results.Add(found);
        }
        return results;
    }

    /// <summary>The path of names from the scene root, joined with '/'.</summary>
    public string Path
    {
        get
        {
            var parent = Transform.Parent;
            return parent == null ? Name : parent.SceneObject.Path + "/" + Name;
        }
    }

    internal override void DestroyDetached()
    {
        IsDestroyRequested = true;
        foreach (var child in Transform.ChildList) child.SceneObject.DestroyDetached();
        foreach (var c in ComponentList) c.IsDestroyed = true;
        IsDestroyed = true;
    }

    public override string ToString() => $"{Name} (SceneObject)";
}
