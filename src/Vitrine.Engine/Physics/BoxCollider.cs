using System.Numerics;

namespace Vitrine.Engine;

/// <summary>
/// A box in the object's local space: <see cref="Center"/> and <see cref="Size"/> (edge lengths, default
/// 1 x 1 x 1). A negative edge counts by its length; a box with any edge of zero has no volume and is never hit
/// (a flat surface is a <see cref="PlaneCollider"/>).
/// </summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }
    public Vector3 Size { get; set; } = Vector3.One;

    protected override bool IntersectLocal(Vector3 origin, Vector3 direction, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var half = Vector3.Abs(Size) * 0.5f;
        if (!IsFinite(half) || !IsFinite(Center) || half.X <= 0f || half.Y <= 0f || half.Z <= 0f) return false;
        var o = origin - Center;

        // Slabs: the ray is inside the box between the largest entry and the smallest exit over the three axes.
        float tEnter = float.NegativeInfinity, tExit = float.PositiveInfinity;
        int enterAxis = -1, exitAxis = -1;
        for (int axis = 0; axis < 3; axis++)
        {
            float d = direction[axis], p = o[axis], h = half[axis];
            if (d == 0f)
            {
                if (p < -h || p > h) return false; // parallel to this slab and outside it
                continue;
            }
            float t1 = (-h - p) / d, t2 = (h - p) / d;
            if (t1 > t2) (t1, t2) = (t2, t1);
            if (t1 > tEnter) { tEnter = t1; enterAxis = axis; }
            if (t2 < tExit) { tExit = t2; exitAxis = axis; }
        }
        if (tEnter > tExit) return false;

        int hitAxis;
        if (tEnter >= 0f) { t = tEnter; hitAxis = enterAxis; }
        else if (tExit > 0f) { t = tExit; hitAxis = exitAxis; } // started inside: the exit
        else return false; // the box is behind the origin

        // Entering or leaving, the face that faces the ray is the one on the side the ray comes from.
        var n = Vector3.Zero;
        n[hitAxis] = direction[hitAxis] > 0f ? -1f : 1f;
        normal = n;
        return true;
    }
}
