using System.Numerics;

namespace Vitrine.Engine;

/// <summary>
/// Raycasts against the enabled colliders on active objects of the loaded scenes. Colliders register
/// themselves in their enable step and leave in their disable step, so a ray asks only the registry and never
/// walks the scenes. A collider destroyed during the frame is still hit until it goes at the end of the frame.
/// </summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    // In the order the colliders were enabled: equal distances come out in that order. A collider that leaves
    // leaves a hole, closed up before the next ray, so disabling a whole scene of colliders stays linear.
    private readonly List<Collider?> _colliders = new();
    private int _holes;

    /// <summary>Every layer but "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public PhysicsWorld(World world) => _world = world;

    /// <summary>How many colliders take part in raycasts now.</summary>
    public int ColliderCount => _colliders.Count - _holes;

    internal void Register(Collider collider)
    {
        if (collider.RegistryIndex >= 0) return;
        collider.RegistryIndex = _colliders.Count;
        _colliders.Add(collider);
    }

    internal void Unregister(Collider collider)
    {
        int index = collider.RegistryIndex;
        if (index < 0 || index >= _colliders.Count || !ReferenceEquals(_colliders[index], collider)) return;
        _colliders[index] = null;
        _holes++;
        collider.RegistryIndex = -1;
        if (_holes > 64 && _holes * 2 > _colliders.Count) CloseHoles(); // never raycast: do not grow for ever
    }

    private void CloseHoles()
    {
        if (_holes == 0) return;
        int w = 0;
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (c == null) continue;
            c.RegistryIndex = w;
            _colliders[w++] = c;
        }
        _colliders.RemoveRange(w, _colliders.Count - w);
        _holes = 0;
    }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on a collider whose layer is in the mask.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        bool found = false;
        float nearest = maxDistance;
        CloseHoles();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i]!;
            if (!InMask(c, layerMask)) continue;
            // Each hit found narrows the search for the rest.
            if (c.Raycast(ray, nearest, out var h) && (!found || h.Distance < hit.Distance))
            {
                hit = h;
                nearest = h.Distance;
                found = true;
            }
        }
        return found;
    }

    /// <summary>
    /// The hit test for things in the world under a screen point (a tap on a 3D button): the ray from
    /// <paramref name="camera"/> through the point in pixels, from its near plane, against colliders on the
    /// layers of <paramref name="layerMask"/>, within <paramref name="maxDistance"/> along the ray (distances, as
    /// for any ray, count from its start on the near plane). A point outside the part of the screen the camera
    /// draws, or a camera that is off, hits nothing.
    /// </summary>
    public bool RaycastFromScreen(Camera camera, Vector2 screenPoint, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(camera);
        hit = default;
        if (!camera.IsActiveAndEnabled || !camera.PixelRect.Contains(screenPoint)) return false;
        return Raycast(camera.ScreenPointToRay(screenPoint), out hit, maxDistance, layerMask);
    }

    /// <summary>
    /// All hits along the ray into the caller's buffer, nearest first; returns how many were written. When there are
    /// more hits than the buffer holds, the nearest ones are kept. Nothing is allocated.
    /// </summary>
    public int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        int count = 0;
        CloseHoles();
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i]!;
            if (!InMask(c, layerMask) || !c.Raycast(ray, maxDistance, out var h)) continue;
            // Insertion into the sorted buffer; past the end of a full buffer the hit is dropped.
            int at = count;
            while (at > 0 && results[at - 1].Distance > h.Distance) at--;
            if (at >= results.Length) continue;
            int last = Math.Min(count, results.Length - 1);
            for (int j = last; j > at; j--) results[j] = results[j - 1];
            results[at] = h;
            if (count < results.Length) count++;
        }
        return count;
    }

    private static bool InMask(Collider c, int layerMask) => (layerMask & (1 << c.SceneObject.Layer)) != 0;
}
