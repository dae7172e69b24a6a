using System.Numerics;
using Vitrine.Engine;

namespace Vitrine.App;

/// <summary>
/// Where a camera looking along a given direction must stand so a box (the exhibit's meshes, in world space) shows
/// whole inside a part of the screen (the area the interface leaves free). The camera keeps its direction: it
/// moves back along it as little as lets every corner project inside the area (found by halving, since a farther
/// camera only widens what fits), and sideways and up so the box's picture is centred in the area.
/// </summary>
public static class ViewFraming
{
    /// <summary>The share of the free area the box may take, so it does not touch the interface around it.</summary>
    public const float Fill = 0.9f;

    /// <summary>
    /// The camera position for <paramref name="rotation"/>; <paramref name="area"/> is in viewport fractions (0 to 1,
    /// origin bottom-left), <paramref name="fieldOfView"/> the vertical angle in degrees, <paramref name="aspect"/>
    /// the viewport's width over height. A degenerate area frames the whole viewport. At most eight corners.
    /// </summary>
    public static Vector3 Place(ReadOnlySpan<Vector3> corners, Quaternion rotation, float fieldOfView, float aspect, Rect area, float near)
    {
        if (!(area.Width > 0.01f && area.Height > 0.01f)) area = new Rect(0, 0, 1, 1);
        var centre = Vector3.Zero;
        foreach (var c in corners) centre += c;
        centre /= Math.Max(1, corners.Length);

        var right = Vector3.Transform(Vector3.UnitX, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        float ty = MathF.Tan(fieldOfView * 0.5f * Rotations.Deg2Rad);
        float tx = ty * aspect;
        // The area in normalised device coordinates (-1 to 1), shrunk about its centre to the share it may fill.
        float cx = 2f * area.X + area.Width - 1f, cy = 2f * area.Y + area.Height - 1f;
        float hx = area.Width * Fill, hy = area.Height * Fill;
        var x = new Axis(cx - hx, cx + hx, tx);
        var y = new Axis(cy - hy, cy + hy, ty);

        Span<Vector3> local = stackalloc Vector3[Math.Min(corners.Length, 8)];
        float nearest = float.MaxValue;
        for (int i = 0; i < local.Length; i++)
        {
            var d = corners[i] - centre;
            local[i] = new Vector3(Vector3.Dot(d, right), Vector3.Dot(d, up), Vector3.Dot(d, forward));
            nearest = Math.Min(nearest, local[i].Z);
        }
        // Nothing of it before the near plane.
        float lo = near * 2f - nearest, hi = Math.Max(lo, 0f) + 1f;
        while (!(x.Fits(local, 0, hi) && y.Fits(local, 1, hi)) && hi < 1e6f) hi *= 2f;
        for (int i = 0; i < 40; i++)
        {
            float mid = 0.5f * (lo + hi);
            if (x.Fits(local, 0, mid) && y.Fits(local, 1, mid)) hi = mid; else lo = mid;
        }
        float sx = x.Shift(local, 0, hi), sy = y.Shift(local, 1, hi);
        return centre - forward * hi - right * sx - up * sy;
    }

    // One screen axis: a point `a` across it (from the box's centre) and `z` beyond the centre along the line of
    // sight, seen from a camera `d` before the centre and shifted by -s, lands at (a + s) / (t (z + d)) in device
    // coordinates; it must lie between `min` and `max`. Each corner so bounds s from both sides.
    private readonly record struct Axis(float Min, float Max, float T)
    {
        private (float Low, float High) Range(ReadOnlySpan<Vector3> points, int axis, float d)
        {
            float low = float.MinValue, high = float.MaxValue;
            foreach (var p in points)
            {
                float a = axis == 0 ? p.X : p.Y;
                float depth = T * (p.Z + d);
                low = Math.Max(low, Min * depth - a);
                high = Math.Min(high, Max * depth - a);
            }
            return (low, high);
        }

        public bool Fits(ReadOnlySpan<Vector3> points, int axis, float d)
        {
            var (low, high) = Range(points, axis, d);
            return low <= high;
        }

        /// <summary>The middle of the shifts that keep every point inside: the picture centred on this axis.</summary>
        public float Shift(ReadOnlySpan<Vector3> points, int axis, float d)
        {
            var (low, high) = Range(points, axis, d);
            return 0.5f * (low + high);
        }
    }
}
