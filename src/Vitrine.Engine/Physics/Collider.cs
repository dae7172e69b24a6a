namespace Vitrine.Engine;

/// <summary>Base of the shapes rays can hit. Enabled colliders on active objects take part.</summary>
public abstract class Collider : Component
{
    /// <summary>The nearest hit of the ray on this shape within <paramref name="maxDistance"/>, in world space.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);
}
