using System.Numerics;

namespace Vitrine.Engine;

/// <summary>
/// Base of the shapes rays can hit. A collider takes part in the world's raycasts while it is enabled on an
/// object active in the hierarchy: it joins the world's registry in its enable step and leaves it in its
/// disable step (which also runs before it is destroyed), so a raycast never walks the scenes.
/// <para>
/// Shapes are defined in the object's local space and follow its full world transform (position, rotation and
/// non-uniform scale, through every parent): a ray is taken into local space, met there, and the hit is given
/// back in world space. A sphere under non-uniform scale is therefore an ellipsoid.
/// </para>
/// <para>
/// A ray that starts inside a box or sphere hits it where it leaves the shape (the exit), with the normal turned
/// to face the ray (pointing inwards). A camera standing inside content at life size then still touches the
/// content where it looks, at the wall it sees, instead of a hit at its own eye.
/// </para>
/// Degenerate input (a zero or non-finite ray, a negative or NaN distance, a shape or scale of zero size) gives no
/// hit, never an exception.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Where this collider sits in the world's registry; -1 when it is not registered.</summary>
    internal int RegistryIndex = -1;

    /// <summary>The world this collider registered with, so it leaves the same one.</summary>
    private PhysicsWorld? _registeredIn;

    protected internal sealed override void OnEnabled()
    {
        _registeredIn = World.Physics;
        _registeredIn.Register(this);
    }

    protected internal sealed override void OnDisabled()
    {
        _registeredIn?.Unregister(this);
        _registeredIn = null;
    }

    /// <summary>
    /// The nearest hit of the ray on this shape within <paramref name="maxDistance"/> metres, in world space. The
    /// shape is met whether or not the collider is enabled; the world's raycasts only ask enabled ones.
    /// </summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        hit = default;
        if (!(maxDistance >= 0f) || !IsFinite(ray.Origin) || !IsFinite(ray.Direction) || ray.Direction.LengthSquared() < 1e-12f)
            return false;
        var localToWorld = Transform.LocalToWorldMatrix;
        if (!Matrix4x4.Invert(localToWorld, out var worldToLocal)) return false; // a zero scale somewhere
        var origin = Vector3.Transform(ray.Origin, worldToLocal);
        var direction = Vector3.TransformNormal(ray.Direction, worldToLocal);
        if (!IsFinite(origin) || !IsFinite(direction)) return false;

        // The local ray keeps the world ray's parameter, so t is the world distance (the world direction is unit).
        if (!IntersectLocal(origin, direction, out float t, out var localNormal) || !(t <= maxDistance)) return false;

        // Normals go through the inverse transpose so they stay perpendicular under non-uniform scale.
        var normal = Vector3.TransformNormal(localNormal, Matrix4x4.Transpose(worldToLocal));
        if (normal.LengthSquared() < 1e-20f || !IsFinite(normal)) return false;
        normal = Vector3.Normalize(normal);
        if (Vector3.Dot(normal, ray.Direction) > 0f) normal = -normal;

        hit.Point = ray.GetPoint(t);
        hit.Normal = normal;
        hit.Distance = t;
        hit.Collider = this;
        return true;
    }

    /// <summary>
    /// Meets the ray <c>origin + t * direction</c> (local space, direction not unit) with the shape: the smallest
    /// <c>t &gt;= 0</c> where it enters, or where it leaves when the origin is inside. The normal is in local space;
    /// its length and side do not matter.
    /// </summary>
    protected abstract bool IntersectLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal);

    protected static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
