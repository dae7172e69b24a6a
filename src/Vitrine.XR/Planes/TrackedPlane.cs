using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.XR;

/// <summary>
/// A plane the device has found, on the object the plane detector made for it from its plane template. The
/// object's pose is the plane's: local +y is its normal, and the outline lies in its local x-z plane.
/// </summary>
public sealed class TrackedPlane : Component
{
    private Vector2[] _boundary = Array.Empty<Vector2>();

    public int TrackableId { get; private set; }

    public PlaneAlignment Alignment { get; private set; }

    /// <summary>The room surface it lies on.</summary>
    public string SurfaceName { get; private set; } = "";

    /// <summary>The outline in local x-z coordinates, clockwise seen from the front.</summary>
    public IReadOnlyList<Vector2> Boundary => _boundary;

    public Vector3 Normal => Transform.Up;

    /// <summary>The middle of the outline, in the world.</summary>
    public Vector3 Center
    {
        get
        {
            if (_boundary.Length == 0) return Transform.Position;
            var sum = Vector2.Zero;
            foreach (var p in _boundary) sum += p;
            sum /= _boundary.Length;
            return Transform.TransformPoint(new Vector3(sum.X, 0f, sum.Y));
        }
    }

    /// <summary>The outline's extent along local x and z, in metres.</summary>
    public Vector2 Size
    {
        get
        {
            if (_boundary.Length == 0) return Vector2.Zero;
            var min = _boundary[0];
            var max = _boundary[0];
            foreach (var p in _boundary)
            {
                min = Vector2.Min(min, p);
                max = Vector2.Max(max, p);
            }
            return max - min;
        }
    }

    internal int SyncedVersion { get; set; } = -1;
    internal PlaneDetector? Detector { get; private set; }

    internal void Bind(PlaneDetector detector, int id, PlaneAlignment alignment, string surfaceName)
    {
        Detector = detector;
        TrackableId = id;
        Alignment = alignment;
        SurfaceName = surfaceName;
    }

    internal void SetBoundary(Vector2[] boundary) => _boundary = boundary;

    /// <summary>Whether a local x-z point lies inside the outline.</summary>
    public bool ContainsLocal(Vector2 p)
    {
        var b = _boundary;
        if (b.Length < 3) return false;
        bool inside = false;
        for (int i = 0, j = b.Length - 1; i < b.Length; j = i++)
        {
            if ((b[i].Y > p.Y) != (b[j].Y > p.Y) &&
                p.X < (b[j].X - b[i].X) * (p.Y - b[i].Y) / (b[j].Y - b[i].Y) + b[i].X)
                inside = !inside;
        }
        return inside;
    }

    /// <summary>Where a world ray meets the plane from either side; with <paramref name="withinPolygon"/> only inside the outline.</summary>
    public bool Raycast(Ray ray, bool withinPolygon, out float distance, out Vector3 point)
    {
        distance = 0f;
        point = default;
        var normal = Normal;
        var origin = Transform.Position;
        float denom = Vector3.Dot(ray.Direction, normal);
        if (MathF.Abs(denom) < 1e-6f) return false;
        float t = Vector3.Dot(origin - ray.Origin, normal) / denom;
        if (t < 0f) return false;
        point = ray.GetPoint(t);
        var local = Vector3.Transform(point - origin, Quaternion.Inverse(Transform.Rotation));
        var flat = new Vector2(local.X, local.Z);
        if (withinPolygon ? !ContainsLocal(flat) : !WithinBounds(flat)) return false;
        distance = t;
        return true;
    }

    private bool WithinBounds(Vector2 p)
    {
        if (_boundary.Length == 0) return false;
        var min = _boundary[0];
        var max = _boundary[0];
        foreach (var b in _boundary)
        {
            min = Vector2.Min(min, b);
            max = Vector2.Max(max, b);
        }
        return p.X >= min.X && p.X <= max.X && p.Y >= min.Y && p.Y <= max.Y;
    }
}
