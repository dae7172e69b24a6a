namespace Vitrine.XR;

/// <summary>One frame's report of the tracked-image service. The lists are the service's own, reused every frame: read them during the call.</summary>
public readonly struct ARTrackedImagesChanged
{
    internal ARTrackedImagesChanged(List<ARTrackedImage> added, List<ARTrackedImage> updated, List<ARTrackedImage> removed)
    {
        Added = added;
        Updated = updated;
        Removed = removed;
    }

    public IReadOnlyList<ARTrackedImage> Added { get; }
    public IReadOnlyList<ARTrackedImage> Updated { get; }
    public IReadOnlyList<ARTrackedImage> Removed { get; }
}
