namespace Vitrine.Engine;

/// <summary>A loaded scene: its build index and name, and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = new();

    internal Scene(int buildIndex, string name, string path)
    {
        BuildIndex = buildIndex;
        Name = name;
        Path = path;
    }

    /// <summary>The index in the build list; -1 for the start-up scene and the survivors' scene.</summary>
    public int BuildIndex { get; }
    public string Name { get; }
    public string Path { get; }
    public bool IsLoaded { get; internal set; }

    /// <summary>True for the scene that holds objects kept across scene loads.</summary>
    public bool IsPersistent { get; internal init; }

    public IReadOnlyList<SceneObject> RootObjects => RootList;

    public override string ToString() => $"{Name} ({BuildIndex})";
}

public enum LoadSceneMode
{
    /// <summary>Replace every loaded scene; objects marked to survive stay.</summary>
    Single,
    /// <summary>Add the scene to those loaded.</summary>
    Additive,
}

[Flags]
public enum UnloadOptions
{
    None = 0,
    /// <summary>Also release the scene's resources that nothing else holds.</summary>
    ReleaseResources = 1,
}
