using System.Numerics;

namespace Vitrine.XR;

/// <summary>The convex hull of 2D points (monotone chain), into caller-owned buffers.</summary>
internal static class ConvexHull
{
    private static readonly Comparison<Vector2> ByXThenY = static (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y);

    /// <summary>
    /// Replaces <paramref name="hull"/> with the hull of <paramref name="points"/> (which it sorts), clockwise with
    /// x to the right and y up, without repeated or collinear points.
    /// </summary>
    public static void Build(List<Vector2> points, List<Vector2> hull)
    {
        hull.Clear();
        if (points.Count < 3)
        {
            hull.AddRange(points);
            return;
        }
        points.Sort(ByXThenY);
        // Lower then upper chain, counter-clockwise; reversed at the end.
        for (int i = 0; i < points.Count; i++)
        {
            while (hull.Count >= 2 && Cross(hull[^2], hull[^1], points[i]) <= 0f) hull.RemoveAt(hull.Count - 1);
            hull.Add(points[i]);
        }
        int lower = hull.Count + 1;
        for (int i = points.Count - 2; i >= 0; i--)
        {
            while (hull.Count >= lower && Cross(hull[^2], hull[^1], points[i]) <= 0f) hull.RemoveAt(hull.Count - 1);
            hull.Add(points[i]);
        }
        hull.RemoveAt(hull.Count - 1);
        hull.Reverse();
    }

    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
