namespace Vitrine.XR;

/// <summary>What changed among a detector's planes in one frame. The lists are the detector's own, reused every frame: read them during the call.</summary>
public readonly struct ARPlanesChanged
{
    internal ARPlanesChanged(List<ARPlane> added, List<ARPlane> updated, List<ARPlane> removed)
    {
        Added = added;
        Updated = updated;
        Removed = removed;
    }

    public IReadOnlyList<ARPlane> Added { get; }
    public IReadOnlyList<ARPlane> Updated { get; }
    public IReadOnlyList<ARPlane> Removed { get; }
}
