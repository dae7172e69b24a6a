namespace Vitrine.App;

/// <summary>Fixed build-list indexes of the app's frame scenes.</summary>
public enum SceneType
{
    /// <summary>The menu.</summary>
    Default = 0,
    /// <summary>The ground-plane scene.</summary>
    GP = 1,
}
