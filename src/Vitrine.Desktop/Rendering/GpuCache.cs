namespace Vitrine.Desktop.Rendering;

/// <summary>
/// Engine resources copied to the GPU on first use, keyed by the resource object, brought up to date when the
/// resource's version changes (an edited mesh, a video frame, a downloaded image), and released once nothing has
/// drawn them for a while. Steady drawing allocates nothing.
/// </summary>
internal class GpuCache<TSource, TCopy> : IDisposable
    where TSource : class
    where TCopy : GpuCopy<TSource>, new()
{
    private readonly Dictionary<TSource, TCopy> _copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<TSource> _stale = new();

    public int Count => _copies.Count;

    /// <summary>The GPU copy of <paramref name="source"/>, current with its version, marked as drawn in <paramref name="frame"/>.</summary>
    public TCopy Get(TSource source, long frame)
    {
        if (!_copies.TryGetValue(source, out var copy))
        {
            copy = new TCopy();
            _copies.Add(source, copy);
        }
        if (!copy.IsCurrent(source)) copy.Refresh(source);
        copy.LastUsedFrame = frame;
        return copy;
    }

    /// <summary>Releases the copies not drawn since <paramref name="unusedSince"/>.</summary>
    public void ReleaseUnused(long unusedSince)
    {
        _stale.Clear();
        foreach (var (source, copy) in _copies)
            if (copy.LastUsedFrame < unusedSince) _stale.Add(source);
        foreach (var source in _stale)
        {
            _copies[source].Release();
            _copies.Remove(source);
        }
        _stale.Clear();
    }

    public void Dispose()
    {
        foreach (var copy in _copies.Values) copy.Release();
        _copies.Clear();
    }
}
