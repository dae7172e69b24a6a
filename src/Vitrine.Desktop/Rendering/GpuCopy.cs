namespace Vitrine.Desktop.Rendering;

/// <summary>
/// What an engine resource (a mesh, a texture) is on the GPU, as <see cref="GpuCache{TSource, TCopy}"/> keeps it:
/// the resource version it was made from and the last frame that drew it. Each kind says how it loads and releases.
/// </summary>
internal abstract class GpuCopy<TSource> where TSource : class
{
    /// <summary>The resource version the GPU side holds; none at first.</summary>
    public int Version = int.MinValue;

    public long LastUsedFrame;

    internal bool IsCurrent(TSource source) => Version == VersionOf(source);

    /// <summary>Brings the GPU side up to the resource's present contents.</summary>
    internal void Refresh(TSource source)
    {
        Version = VersionOf(source);
        Load(source);
    }

    protected abstract int VersionOf(TSource source);

    /// <summary>Loads the resource's contents, replacing (or updating in place) what an earlier version left.</summary>
    protected abstract void Load(TSource source);

    /// <summary>Frees the GPU side; a copy released may load again.</summary>
    public abstract void Release();
}
