namespace Vitrine.XR;

/// <summary>One frame's report of the tracked-image service. The lists are the service's own, reused every frame: read them during the call.</summary>
public readonly struct TrackedImagesChanged
{
    internal TrackedImagesChanged(List<TrackedImage> added, List<TrackedImage> updated, List<TrackedImage> removed)
    {
        Added = added;
        Updated = updated;
        Removed = removed;
    }

    public IReadOnlyList<TrackedImage> Added { get; }
    public IReadOnlyList<TrackedImage> Updated { get; }
    public IReadOnlyList<TrackedImage> Removed { get; }
}
