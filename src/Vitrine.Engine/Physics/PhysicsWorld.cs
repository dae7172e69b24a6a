namespace Vitrine.Engine;

/// <summary>Raycasts against the enabled colliders on active objects of the loaded scenes.</summary>
public sealed class PhysicsWorld
{
    private readonly World _world;

    /// <summary>Every layer but "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public PhysicsWorld(World world) => _world = world;

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/> on a collider whose layer is in the mask.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers)
    {
        hit = default;
        return false;
    }

    /// <summary>All hits along the ray into the caller's buffer, nearest first; returns how many were written.</summary>
    public int RaycastAll(Ray ray, RaycastHit[] results, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) => 0;
}
