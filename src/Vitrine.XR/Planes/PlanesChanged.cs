namespace Vitrine.XR;

/// <summary>What changed among a detector's planes in one frame. The lists are the detector's own, reused every frame: read them during the call.</summary>
public readonly struct PlanesChanged
{
    internal PlanesChanged(List<TrackedPlane> added, List<TrackedPlane> updated, List<TrackedPlane> removed)
    {
        Added = added;
        Updated = updated;
        Removed = removed;
    }

    public IReadOnlyList<TrackedPlane> Added { get; }
    public IReadOnlyList<TrackedPlane> Updated { get; }
    public IReadOnlyList<TrackedPlane> Removed { get; }
}
