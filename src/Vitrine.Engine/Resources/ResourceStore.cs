namespace Vitrine.Engine;

/// <summary>Packaged resources by path without extension.</summary>
public sealed class ResourceStore
{
    public ResourceStore(string assetRoot, Logging.Log log) { }

    public void UnloadUnusedAssets() { }

    public object? Load(Type type, string path) => null;
}
